/*
 * Checks how popups take the back key, a tap on their background and being closed or destroyed.
 * Tests build popups with Open, which hands a small made-up template to GlobalPrefabManager and
 * lets the opening motion run; they then send input through the harness and move its time on to
 * see the closing finish. The number of popups the back key can close lives in the shared
 * GlobalTempSpace, so many tests check that it goes down once per popup, however the popup ends.
 * Disposing the harness ends the test's engine.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class PopupTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    private GlobalTempSpace Space => GlobalTempSpace.Instance;

    [Fact]
    public void BackKey_TwoQuickClosePopups_ClosesTheUpperOneEachPress()
    {
        var lower = Open("Lower", quickClose: true);
        var upper = Open("Upper", quickClose: true);
        Assert.Equal(2, Space.QuickCloseCount);

        _harness.Back();

        // The count falls with the press itself, while the popup is only closing; its object is
        // gone half a second later.
        Assert.Equal(1, Space.QuickCloseCount);
        Assert.True(upper.IsClosing);
        Assert.False(lower.IsClosing);
        _harness.RunFor(0.5);
        Assert.True(upper.IsDestroyed);

        _harness.Back();

        Assert.Equal(0, Space.QuickCloseCount);
        Assert.True(lower.IsClosing);
    }

    [Fact]
    public void BackKey_PressedWhileTheUpperPopupIsClosing_LeavesTheLowerOne()
    {
        var lower = Open("Lower", quickClose: true);
        Open("Upper", quickClose: true);

        _harness.Back();
        // No time is run between the presses, so the upper popup is still closing. The second
        // press must not fall through to the lower one: the count goes from 2 to 1 and stays
        // there.
        _harness.Back();

        Assert.False(lower.IsClosing);
        Assert.Equal(1, Space.QuickCloseCount);
    }

    [Fact]
    public void BackKey_PopupOpenedInsideAnotherPopup_ClosesTheInnerOneFirst()
    {
        var outer = Open("Outer", quickClose: true);
        // The inner popup hangs in the outer one's card, so the two are nested and not siblings as
        // in the tests above.
        var inner = Open("Inner", quickClose: true, parent: outer.Owner.FindChild("Card"));

        _harness.Back();

        Assert.True(inner.IsClosing);
        Assert.False(outer.IsClosing);
    }

    [Fact]
    public void BackKey_PopupWithoutTheFlag_IsIgnoredAndNotCounted()
    {
        var popup = Open("Plain", quickClose: false);
        Assert.Equal(0, Space.QuickCloseCount);

        _harness.Back();

        Assert.False(popup.IsClosing);
        Assert.Equal(0, Space.QuickCloseCount);
    }

    // which controls the popup without the flag shows, which one the back key taps ("" none)
    [Theory]
    [InlineData(new[] { "CancelButton" }, "CancelButton")]
    [InlineData(new[] { "CloseButton" }, "CloseButton")]
    [InlineData(new[] { "CancelButton", "CloseButton" }, "CloseButton")]
    [InlineData(new[] { "BackButton" }, "BackButton")]
    [InlineData(new[] { "BackButton", "CancelButton" }, "CancelButton")]
    [InlineData(new[] { "SubmitButton" }, "")]
    public void BackKey_PopupWithoutTheFlag_TapsItsCloseMarkOrCancelButtonOrBackArrow(string[] controls, string tapped)
    {
        // Names are listed in tap order, so a second button tapped by the same press would show up
        // as an extra entry.
        var taps = new List<string>();
        var popup = Open("Plain", quickClose: false, build: card =>
        {
            foreach (var name in controls)
            {
                var button = new SceneObject(name, card).AddComponent<Button>();
                button.OnClick.AddListener(() => taps.Add(name));
            }
        });

        _harness.Back();

        // An empty name expects no tap. With BackButton and CancelButton both present the list
        // must be exactly CancelButton. The popup stays open because these buttons only record:
        // the back key taps the button and leaves the closing to its listeners.
        Assert.Equal(tapped.Length == 0 ? [] : new[] { tapped }, taps);
        Assert.False(popup.IsClosing);
    }

    [Fact]
    public void BackKey_HiddenOrDisabledCancelButton_IsNotTapped()
    {
        var taps = 0;
        Open("Plain", quickClose: false, build: card =>
        {
            var hidden = new SceneObject("CloseButton", card).AddComponent<Button>();
            hidden.OnClick.AddListener(() => taps++);
            // The two buttons are put out of reach in different ways, one by an inactive object
            // and one by Interactable. They share a counter, so 0 covers both.
            hidden.Owner.SetActive(false);
            var disabled = new SceneObject("CancelButton", card).AddComponent<Button>();
            disabled.OnClick.AddListener(() => taps++);
            disabled.Interactable = false;
        });

        _harness.Back();

        Assert.Equal(0, taps);
    }

    [Fact]
    public void BackKey_PopupOpenedInsidePopupWithoutTheFlag_GoesToTheInnerOneOnly()
    {
        var outerTaps = 0;
        var outer = Open("Outer", quickClose: false, build: card =>
            new SceneObject("CancelButton", card).AddComponent<Button>().OnClick.AddListener(() => outerTaps++));
        // The inner popup has no button to tap, yet it still uses up the press: the outer
        // CancelButton must not get it.
        var inner = Open("Inner", quickClose: false, parent: outer.Owner.FindChild("Card"));

        _harness.Back();

        Assert.Equal(0, outerTaps);
        Assert.False(inner.IsClosing);
    }

    [Fact]
    public void BackKey_WithOutsideCloseAction_RunsItInsteadOfClosing()
    {
        var popup = Open("Focus", quickClose: true);
        var asked = 0;
        // A registered action takes the place of closing, so the popup stays open and stays
        // counted.
        popup.RegisterCloseAction(() => asked++);

        _harness.Back();

        Assert.Equal(1, asked);
        Assert.False(popup.IsClosing);
        Assert.Equal(1, Space.QuickCloseCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void BackKey_PageHandlerPollingBeforeThePopups_GetsThePressOnlyWithoutAPopupToTakeIt(bool popupOpen, bool quickClose)
    {
        // A page handler (the top bar's exit) sits under the popups and so polls before them.
        var pageHandler = new SceneObject("TopBar", _harness.Canvas).AddComponent<BackKeyProbe>();
        // As first sibling the probe is updated before the popups, so it could take the press
        // first; a popup opened later must still win.
        pageHandler.Owner.SetAsFirstSibling();
        _harness.Step();
        var popup = popupOpen ? Open("Upper", quickClose) : null;

        _harness.Back();

        // A popup that ignores the key also keeps the press from the page: the row with a popup
        // but no quick close expects 0 taken.
        Assert.Equal(popupOpen ? 0 : 1, pageHandler.Taken);
        // Without a popup the left side is true and the null popup falls back to true, so the
        // check has an effect only in the rows that open one.
        Assert.Equal(quickClose || !popupOpen, popup?.IsClosing ?? true);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Close_CalledTwice_LowersTheCountOnceAndDestroysPopupAndBackground(bool quickClose, bool backKeySwitchedOff)
    {
        var popup = Open("Popup", quickClose);
        var background = popup.Background!;
        if (backKeySwitchedOff)
        {
            // Switching detection off before closing must not leave the count at 1 or push it to
            // -1; the end value is 0 in all three rows.
            popup.DetectionSwitch(false);
        }

        popup.Close();
        popup.Close();

        Assert.Equal(0, Space.QuickCloseCount);
        // The background has faded out by 0.2 s, while the objects need to be gone only after 0.55
        // s in total.
        _harness.RunFor(0.2);
        Assert.Equal(0f, background.GetComponent<Image>()!.Alpha, 3);
        _harness.RunFor(0.35);
        Assert.True(popup.IsDestroyed);
        Assert.True(background.IsDestroyed);
    }

    [Fact]
    public void Destroy_PopupGoneWithItsParent_LowersTheCountAndTakesItsBackground()
    {
        var host = new SceneObject("Host", _harness.Canvas);
        host.Rect.StretchFull();
        var popup = Open("Child", quickClose: true, parent: host);
        var closings = 0;
        popup.Closing += () => closings++;
        Assert.Equal(1, Space.QuickCloseCount);

        // The popup is never closed here, it goes down with its parent. Lowering the count,
        // removing the background and raising Closing must therefore also happen on destruction.
        SceneObject.Destroy(host);

        Assert.Equal(0, Space.QuickCloseCount);
        Assert.True(popup.Background!.IsDestroyed);
        Assert.Equal(1, closings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackgroundTap_ClosesOnlyOnceRegistered(bool registered)
    {
        var popup = Open("Popup", quickClose: false);
        if (registered)
        {
            popup.RegisterClickBgAction();
        }

        // The point is near a corner, away from the card placed at the centre, so the tap is one
        // for the background.
        _harness.TapAt(new Vector2(20, 20));

        Assert.Equal(registered, popup.IsClosing);
    }

    [Fact]
    public void Open_Background_FadesInUnderThePopup()
    {
        // Without settling, the test sees the very start of the fade; the default would already
        // have run 0.3 s of it.
        var popup = Open("Popup", quickClose: false, settle: false);
        var background = popup.Background!;

        // One index below the popup means drawn directly under it, with no other sibling between.
        Assert.Equal(popup.Owner.SiblingIndex - 1, background.SiblingIndex);
        Assert.Equal(0f, background.GetComponent<Image>()!.Alpha, 3);
        _harness.RunFor(0.45);
        Assert.Equal(Theme.PopupDimAlpha, background.GetComponent<Image>()!.Alpha, 3);
        Assert.Equal(Vector2.One, popup.Rect.LocalScale);
    }

    [Fact]
    public void CloseWithAnswer_FirstAnswerCloses_LaterOnesAndAnswersAfterAnotherCloseDoNothing()
    {
        var answers = new List<string>();
        var answered = Open("Answered", quickClose: false);
        var closed = Open("Closed", quickClose: false);

        // The result tells whether the answer was accepted. Only the first one is; a second
        // answer, or one after a plain Close, gets false and its action never runs.
        Assert.True(answered.CloseWithAnswer(() => answers.Add("first"), 0.2));
        Assert.False(answered.CloseWithAnswer(() => answers.Add("second"), 0.2));
        closed.Close();
        Assert.False(closed.CloseWithAnswer(() => answers.Add("after close"), 0.2));
        // The answer is due after 0.2 s: nothing at 0.15 s, and it has run by 0.25 s, although the
        // popup was destroyed in between.
        _harness.RunFor(0.15);
        Assert.Empty(answers);

        // The answer still comes when the popup is gone by then.
        SceneObject.Destroy(answered.Owner);
        _harness.RunFor(0.1);

        Assert.True(answered.IsClosing);
        Assert.Equal(["first"], answers);
        // The extra second would reveal a repeated answer or a refused one that runs late.
        _harness.RunFor(1);
        Assert.Equal(["first"], answers);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Opens a popup as the program does, through OpenPage, and returns its Popup component. The
    /// build callback runs last and gets the card, so buttons added by a test sit inside it. Pass
    /// settle as false to look at the opening motion itself.
    /// </summary>
    private Popup Open(string name, bool quickClose, SceneObject? parent = null, bool settle = true, Action<SceneObject>? build = null)
    {
        var template = new Template(name, root =>
        {
            root.Rect.StretchFull();
            root.AddComponent<Popup>();
            PopupMotion.Add(root);
            var card = new SceneObject("Card", root);
            card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300));
            card.AddComponent<Image>();
            build?.Invoke(card);
        });
        var page = GlobalPrefabManager.Instance.OpenPage(template, parent, quickClose);
        if (settle)
        {
            _harness.RunFor(0.3);
        }

        return page.GetComponent<Popup>()!;
    }

    /// <summary>
    /// Stands in for a page's own back handler. It polls in Update, and consuming the press keeps
    /// it from handlers that poll later, so Taken shows whether the page got it.
    /// </summary>
    private sealed class BackKeyProbe : Behaviour
    {
        public int Taken { get; private set; }

        protected override void Update()
        {
            if (Engine.Input.TryConsumeBack())
            {
                Taken++;
            }
        }
    }
}
