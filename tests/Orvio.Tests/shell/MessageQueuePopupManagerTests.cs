/*
 * Checks that MessageQueuePopupManager shows texts one at a time, each in a message box, with a
 * 400 ms gap after the last one closed. Tests queue texts with Open, close or destroy the box, and
 * read what is on screen through ShownTexts. IsLoading tells whether the queue is still busy, and
 * it must be false again before a text can count as the first of a new run.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class MessageQueuePopupManagerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Theory]
    [InlineData("close mark")]
    [InlineData("background")]
    public void Open_TwoTexts_ShowsTheSecond400MsAfterTheFirstClosed(string closedBy)
    {
        var sut = CreateSut();
        sut.Open("磁盘空间不足");
        sut.Open("没有写入权限");
        _harness.RunFor(0.3);
        Assert.Equal(new[] { "磁盘空间不足" }, ShownTexts());

        if (closedBy == "close mark")
        {
            _harness.Tap("CloseButton");
        }
        else
        {
            _harness.TapAt(new Vector2(10, 10));
        }

        // The checks at 0.38 s and 0.43 s lie on either side of the 400 ms gap, and the gap must
        // be the same for both ways of closing.
        _harness.RunFor(0.38);
        Assert.DoesNotContain("没有写入权限", ShownTexts());
        _harness.RunFor(0.05);
        Assert.Contains("没有写入权限", ShownTexts());
    }

    [Fact]
    public void Open_QueuedBox_HasOnlyTheCloseMarkAndNoTitle()
    {
        var sut = CreateSut();

        sut.Open("存储失败");
        var box = _harness.Find(MessagePopupTemplate.DarkName).GetComponent<MessagePopup>()!;

        Assert.False(box.TitleLabel.Owner.ActiveSelf);
        Assert.False(box.SubmitButton.ActiveSelf);
        Assert.False(box.CancelButton.ActiveSelf);
        Assert.True(box.CloseButton.ActiveSelf);
    }

    [Fact]
    public void Open_QueueEmptied_GoesIdleAndTheNextTextShowsAtOnce()
    {
        var sut = CreateSut();
        sut.Open("第一条");
        _harness.RunFor(0.3);
        _harness.Tap("CloseButton");
        // Waits longer than the 400 ms gap, after which the empty queue must be idle. The next
        // text then appears without any time passing.
        _harness.RunFor(0.5);
        Assert.False(sut.IsLoading);

        sut.Open("第二条");

        Assert.Contains("第二条", ShownTexts());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Open_BlankText_ShowsNothing(string? text)
    {
        var sut = CreateSut();

        sut.Open(text);

        Assert.Empty(ShownTexts());
        // A blank text must not start the queue either, or it would stay busy with no box to
        // close.
        Assert.False(sut.IsLoading);
    }

    [Fact]
    public void Open_DuringAFocusWithAPopupOpen_ShowsAtOnce()
    {
        var sut = CreateSut();
        // Sets up a focus with another page open on top. Neither may hold the text back, as it is
        // read straight after Open.
        GlobalTempSpace.Instance.IsInFocus = true;
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserInfoPrefab, null, true);

        sut.Open("存储失败");

        Assert.Equal(new[] { "存储失败" }, ShownTexts());
    }

    [Fact]
    public void Open_BoxGoneWithoutClosing_StillShowsTheNextText()
    {
        var sut = CreateSut();
        sut.Open("第一条");
        sut.Open("第二条");

        // Destroying the object skips the popup's own closing, so the queue must also move on when
        // its box just disappears.
        SceneObject.Destroy(_harness.Find(MessagePopupTemplate.DarkName));
        _harness.RunFor(0.45);

        Assert.Equal(new[] { "第二条" }, ShownTexts());
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A closing box can still be in the scene while it goes, so it is left out and only texts that
    /// are there to stay are returned.
    /// </summary>
    private string[] ShownTexts() => _harness.Canvas.GetComponentsInChildren<MessagePopup>()
        .Where(b => !b.Popup.IsClosing)
        .Select(b => b.MessageLabel.Text)
        .ToArray();

    private static MessageQueuePopupManager CreateSut()
    {
        // The focus test opens this page, so it is registered before any test body goes on.
        BarePages.Register(GlobalPrefabEnum.UserInfoPrefab);
        return MessageQueuePopupManager.Instance;
    }
}
