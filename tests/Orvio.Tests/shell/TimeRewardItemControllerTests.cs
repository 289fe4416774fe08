/*
 * Checks how a reward cell fills itself from a RewardItemDomain: valuable shine, texts, gradient,
 * rates and tooltip. Each test takes a cell from CreateSut, which instantiates the template on the
 * harness canvas, then passes an entry from Item to DataInit and reads the cell's public parts.
 * xUnit builds a new class instance per test case, so the harness and its scene are not shared
 * between cases, and Dispose tears them down.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class TimeRewardItemControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void DataInit_ValuableAndValueEffect_ShineOnlyWhenBoth(bool valuable, bool showValueEffect, bool shines)
    {
        var sut = CreateSut();

        sut.DataInit(Item(valuable: valuable), 3, showValueEffect, true);

        // The animator sits on the object being switched, so the active flag of its owner tells
        // whether the shine shows. Both flags must be true; a valuable entry with the effect off
        // stays plain.
        Assert.Equal(shines, sut.RadialShineAnimator!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DataInit_Entry_ShowsItsPictureAmountNameAndTooltip(bool showItemName)
    {
        var sut = CreateSut();
        var item = Item();

        sut.DataInit(item, 12, true, showItemName);

        Assert.Same(item.ImageSprite, sut.IconImage!.Sprite);
        Assert.Equal("12", sut.ItemAmount!.Text);
        Assert.Equal("时光晶石", sut.ItemName!.Text);
        // The name text is filled in either way; showItemName only decides whether its object is
        // active.
        Assert.Equal(showItemName, sut.ItemName.Owner.ActiveSelf);
        Assert.Equal("播种要用", sut.Content!.Text!.Text);
        Assert.Equal("专注可得", sut.Content.SubText!.Text);
        // CreateSut was called without showRate, so the rate block stays hidden even though
        // DataInit ran.
        Assert.False(sut.RateDesc!.ActiveSelf);
    }

    [Fact]
    public void DataInit_GradientEntry_PaintsItsColoursAndAPlainEntrySwitchesItOff()
    {
        var sut = CreateSut();
        var gradient = Item();
        gradient.IsGradient = true;
        gradient.Angle = 45f;
        gradient.FromColor = Color.FromHex("#5ec8f2");
        gradient.ToColor = Color.FromHex("#2b7bd6");

        sut.DataInit(gradient, 1, false, false);
        _harness.Step();

        Assert.True(sut.Gradient!.Enabled);
        Assert.Equal((45f, gradient.FromColor, gradient.ToColor), (sut.Gradient.Angle, sut.Gradient.FromColor, sut.Gradient.ToColor));
        var tile = sut.Gradient.Owner.GetComponent<Image>()!;
        Assert.NotNull(tile.Sprite);

        // The same cell is filled a second time on purpose: a reused cell must drop the gradient's
        // generated sprite and return to PlainColor, or the old colours would remain under a plain
        // entry.
        sut.DataInit(Item(), 1, false, false);

        Assert.False(sut.Gradient.Enabled);
        Assert.Null(tile.Sprite);
        Assert.Equal(sut.Gradient.PlainColor, tile.Color);
    }

    [Fact]
    public void DataInit_TemplateShowsRates_WritesBothAsPercentages()
    {
        var sut = CreateSut(showRate: true);
        var item = Item();
        item.Rate = 0.05f;
        item.MakeUpRate = 0.125f;

        sut.DataInit(item, 1, false, true);

        Assert.True(sut.RateDesc!.ActiveSelf);
        // MakeUpRate 0.125 keeps its decimal as 12.5%, while 0.05 prints without trailing zeros.
        Assert.Equal(("5%", "12.5%"), (sut.RateText!.Text, sut.MakeUpRateText!.Text));
        sut.ShowRateDesc(false);
        Assert.False(sut.RateDesc.ActiveSelf);
    }

    /// <summary>
    /// The floats 0.8, 0.95 and 0.05 have no exact binary form; 0.95f widened to double is about
    /// 0.94999999, yet the text must still read 95%.
    /// </summary>
    [Theory]
    [InlineData(0.8f, "80%")]
    [InlineData(0.95f, "95%")]
    [InlineData(0.05f, "5%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    public void FormatRate_Fraction_IsAPercentageInGeneralFormat(float rate, string text) =>
        Assert.Equal(text, TimeRewardItemController.FormatRate(rate));

    [Fact]
    public void Tap_Cell_ShowsTheEntrysDescription()
    {
        var sut = CreateSut();
        sut.DataInit(Item(), 2, true, true);

        _harness.Tap(sut.Owner.FindChild("Tile")!);
        _harness.RunFor(0.2);

        var tooltip = sut.Owner.FindChild("Tooltip")!;
        Assert.True(tooltip.ActiveInHierarchy);
        Assert.Equal(1f, tooltip.GetComponent<CanvasGroup>()!.Alpha);
    }

    private static RewardItemDomain Item(bool valuable = false) => new()
    {
        Title = "时光晶石",
        Code = RewardCodeEnum.TimeDew,
        ImageSprite = Art.Coin("TimeDew"),
        IsValuable = valuable,
        Desc1 = "播种要用",
        Desc2 = "专注可得",
    };

    /// <summary>
    /// Runs the instantiation inside the harness and then steps one frame, so the cell has lived
    /// through a frame before DataInit is called on it.
    /// </summary>
    private TimeRewardItemController CreateSut(bool showRate = false)
    {
        TimeRewardItemController? sut = null;
        _harness.Run(() => sut = TimeRewardItemTemplate.Create(showRate).Instantiate(_harness.Canvas).GetComponent<TimeRewardItemController>());
        _harness.Step();
        return sut!;
    }
}
