/*
 * Exercises a three-tab bar built by CreateSut, by tapping tabs and by calling Select directly. It
 * checks that selection is exclusive, that listeners hear about changes only, that CanSelect can
 * refuse a tab, and that red dots are switched per tab.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell.Style;

public sealed class TabBarTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Fact]
    public void Tap_ATab_SelectsItAloneAndTellsOnce()
    {
        var bar = CreateSut();
        var selected = new List<int>();
        bar.OnSelected.AddListener(selected.Add);
        // The listener is already attached, so this selection from code is reported too and gives
        // the 0 in the expected list. The second tap on the same tab adds nothing.
        bar.Select(0);

        _harness.Tap("FlowerTab");
        _harness.Tap("FlowerTab");

        Assert.Equal([0, 2], selected);
        Assert.Equal(2, bar.SelectedIndex);
        Assert.Equal([false, false, true], bar.Items.Select(i => i.IsSelected));
        Assert.True(_harness.IsShown("Canvas/TabBar/FlowerTab/Highlight"));
        Assert.False(_harness.IsShown("Canvas/TabBar/HomeTab/Highlight"));
        Assert.Equal(Theme.Jade, bar.Items[2].Label.Color);
        Assert.Equal(Theme.InkSoft, bar.Items[0].Icon.Color);
    }

    [Fact]
    public void Tap_RefusedTab_KeepsTheSelection()
    {
        var bar = CreateSut();
        bar.Select(0);
        var asked = new List<int>();
        // Installed after the first selection, so the refusal hook is asked only about the tapped
        // tab, index 1, which it turns down.
        bar.CanSelect = index =>
        {
            asked.Add(index);
            return index != 1;
        };
        var selected = 0;
        bar.OnSelected.AddListener(_ => selected++);

        _harness.Tap("TeamTab");

        Assert.Equal([1], asked);
        Assert.Equal(0, bar.SelectedIndex);
        Assert.Equal(0, selected);
        Assert.True(bar.Items[0].IsSelected);
    }

    /// <summary>
    /// With three tabs the valid indexes are 0 to 2; these rows lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Select_OutOfRange_ChangesNothing(int index)
    {
        var bar = CreateSut();
        bar.Select(1);

        Assert.False(bar.Select(index));
        Assert.Equal(1, bar.SelectedIndex);
    }

    [Fact]
    public void ShowDot_ShowsAndHidesThatTabsRedDot()
    {
        var bar = CreateSut();
        Assert.False(_harness.IsShown("Canvas/TabBar/HomeTab/RedDot"));

        bar.ShowDot(0, true);
        // Lets a frame pass so the change is applied before visibility is read.
        _harness.Step();
        Assert.True(_harness.IsShown("Canvas/TabBar/HomeTab/RedDot"));
        Assert.False(_harness.IsShown("Canvas/TabBar/TeamTab/RedDot"));

        bar.ShowDot(0, false);
        _harness.Step();
        Assert.False(bar.Items[0].IsDotShown);
        Assert.False(_harness.IsShown("Canvas/TabBar/HomeTab/RedDot"));
    }

    public void Dispose() => _harness.Dispose();

    private TabBar CreateSut()
    {
        // Position in this list is the tab's index: home 0, team 1, flower 2.
        var bar = Widgets.TabBar(_harness.Canvas,
        [
            new TabEntry("HomeTab", "首页", Art.TabHome),
            new TabEntry("TeamTab", "小队", Art.TabTeam),
            new TabEntry("FlowerTab", "花园", Art.TabFlower),
        ]);
        _harness.Step();
        return bar;
    }
}
