/*
 * Checks how the shared LoadingManager counts open requests and when it shows its mask, or a
 * list's own row in the mask's place. Tests open and close entries, let frames or seconds pass on
 * the harness clock, then look for the mask by name and read the count. Between them they cover
 * the opening delay, the 60 second cap with its toast, closes that match no live entry, taps under
 * the mask and the card's position.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class LoadingManagerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    /// <summary>
    /// Searches the scene again on each read, so it can be asked before and after a step.
    /// </summary>
    private bool MaskShown => _harness.TryFind(LoadingMaskTemplate.MaskName) is not null;

    [Fact]
    public void Open_ClosedInTheSameFrame_ShowsNothing()
    {
        var sut = CreateSut();

        _harness.Run(() =>
        {
            // Both calls sit in one Run with no step between them, so the entry is gone before a
            // later frame could show it.
            sut.Open(0, null, "/core/user");
            sut.Close();
        });
        _harness.RunFor(0.5);

        Assert.False(MaskShown);
        Assert.False(sut.IsLoading);
    }

    [Fact]
    public void Open_WithADelay_ShowsTheMaskOnlyOnceTheDelayHasPassed()
    {
        var sut = CreateSut();

        _harness.Run(() => sut.Open(0.5f, null, "/core/user"));
        // 0.45 s is just short of the 0.5 s delay, and the next 0.1 s brings the clock to 0.55 s,
        // just past it.
        _harness.RunFor(0.45);
        Assert.False(MaskShown);
        _harness.RunFor(0.1);

        Assert.True(MaskShown);
    }

    [Fact]
    public void Close_ThreeRequests_OneMaskFromTheFirstOpenUntilTheThirdClose()
    {
        var sut = CreateSut();
        _harness.Run(() => sut.Open(0, null, "a"));
        _harness.Step(2);
        var mask = _harness.Find(LoadingMaskTemplate.MaskName);
        _harness.Run(() =>
        {
            sut.Open(0, null, "b");
            sut.Open(0, null, "c");
        });

        sut.Close();
        sut.Close();
        // Three opens less two closes leave one entry, so the mask has to survive these frames.
        _harness.Step(2);
        Assert.True(MaskShown);
        Assert.Single(_harness.Canvas.Children, c => c.Name == LoadingMaskTemplate.MaskName);

        sut.Close();
        _harness.Step(2);

        Assert.True(mask.IsDestroyed);
        Assert.False(sut.IsLoading);
    }

    [Fact]
    public void Open_WithAListsOwnRow_ShowsAndHidesItWithoutDestroyingIt()
    {
        var sut = CreateSut();
        var row = new SceneObject("InnerLoading", _harness.Canvas);
        // Hidden beforehand, so that only Open can have made it active. The manager borrows the
        // row and must hand it back hidden but alive.
        row.SetActive(false);

        _harness.Run(() => sut.Open(0, row, "/core/list"));
        _harness.Step(2);
        Assert.True(row.ActiveSelf);
        Assert.False(MaskShown);

        sut.Close();
        _harness.Step(2);

        Assert.False(row.ActiveSelf);
        Assert.False(row.IsDestroyed);
    }

    [Fact]
    public void Open_NeverClosed_GoesAfter60SecondsWithOneWarningToast()
    {
        var sut = CreateSut();
        _harness.Run(() =>
        {
            sut.Open(0, null, "/core/slow");
            sut.Open(0, null, "/core/slower");
        });

        // 59.9 s and then 60.1 s lie on either side of the cap. Both entries were opened together
        // and run out together, yet they may raise only one toast: one is current and none is
        // pending.
        _harness.RunFor(59.9);
        Assert.True(MaskShown);
        _harness.RunFor(0.2);

        Assert.False(MaskShown);
        Assert.Equal(0, sut.Count);
        var toast = OrvioNotificationQueue.Instance.Current;
        Assert.NotNull(toast);
        Assert.Equal(LoadingManager.TimeoutToast, toast.MessageLabel.PlainText);
        Assert.Equal(0, OrvioNotificationQueue.Instance.PendingCount);
    }

    [Fact]
    public void Close_LateForAnEntryTheCapDropped_LeavesTheNewerEntryOpen()
    {
        var sut = CreateSut();
        _harness.Run(() => sut.Open(0, null, "/core/hung"));
        // Takes the clock past the 60 s cap, so the hung entry is dropped before the fresh one
        // opens.
        _harness.RunFor(60.5);
        _harness.Run(() => sut.Open(0, null, "/core/fresh"));
        _harness.Step(2);

        // The hung request's close arrives at last.
        sut.Close();
        _harness.Step(2);

        Assert.True(MaskShown);
        // The late close is used up by the dropped entry, so the fresh one still counts. Only the
        // second close, its own, takes the mask away.
        Assert.Equal(1, sut.Count);
        sut.Close();
        _harness.Step(2);
        Assert.False(MaskShown);
    }

    [Fact]
    public void Close_ExtraClose_DoesNothing()
    {
        var sut = CreateSut();

        // A close with nothing open must not be saved up: if it were set against the next Open,
        // the count below would be 0 and not 1.
        sut.Close();
        _harness.Run(() => sut.Open(0, null, "a"));
        _harness.Step(2);

        Assert.True(MaskShown);
        Assert.Equal(1, sut.Count);
    }

    [Fact]
    public void Mask_WhileShown_KeepsTapsFromThePageBeneath()
    {
        var sut = CreateSut();
        var taps = 0;
        var button = Widgets.PrimaryButton(_harness.Canvas, "PageButton", "开始", () => taps++);
        button.Rect.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(300, 88));
        _harness.Run(() => sut.Open(0, null, "a"));
        _harness.Step(2);

        _harness.Tap("PageButton");

        Assert.Equal(0, taps);
    }

    // whether the start-up page is showing: over it the card sits below the title's slots, elsewhere in the middle
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_OverTheStartUpPage_PlacesTheCardBelowTheTitleSlots(bool startUpPage)
    {
        var sut = CreateSut();
        // Set before Open, since the card's place depends on whether this page is showing.
        _harness.Run(() => GlobalPrefabManager.Instance.LoadPage.SetActive(startUpPage));

        _harness.Run(() => sut.Open(0, null, "/core/user"));
        _harness.Step(2);

        var card = _harness.Find(LoadingMaskTemplate.MaskName).FindChild("Card")!.Rect.WorldRect;
        if (startUpPage)
        {
            // Y grows downwards here, so a card below the slots has a top edge at or beyond their
            // bottom.
            Assert.True(card.Y >= LoadingPageTemplate.SlotsBottom, $"the card starts at {card.Y}, over the slots ending at {LoadingPageTemplate.SlotsBottom}");
        }
        else
        {
            // Compares the card's middle, its top plus half its height, with half the screen
            // height, give or take 1.
            Assert.Equal(_harness.Engine.ScreenSize.Y / 2f, card.Y + (card.Height / 2f), 1f);
        }
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Hands out the shared instance and not a new one. The harness is a field, so it already
    /// exists when a test body gets here.
    /// </summary>
    private static LoadingManager CreateSut() => LoadingManager.Instance;
}
