/*
 * Drives the new-version dialog end to end in the test engine and reads the outcome from the
 * harness's fake URL opener. CreateSut must run first: it installs the shell, registers the
 * dialog's template, opens the page and hands it a parsed JSON reply. The tests then tap buttons
 * by name and compare the addresses that were opened or refused.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

/// <summary>The new-version dialog: filled from the update reply; a store page opens at once, a download after a confirmation.</summary>
public sealed class UpdateAppTipsControllerTests : IDisposable
{
    private const string Url = "https://download.orvio.example/orvio-1.4.0.apk";

    private readonly EngineHarness _harness = new();

    [Fact]
    public void DataInit_Reply_ShowsItsTextsAsWrittenAndKeepsTheAddress()
    {
        // The description carries markup on purpose: the label's plain text must still contain the
        // tags, so the reply's text is shown character for character.
        var sut = CreateSut("""{"latestVersion":"1.4.0","releaseDate":"2026-12-20","updateDesc":"新增<b>花园</b>浇水提醒","url":"https://download.orvio.example/orvio-1.4.0.apk","inStore":true}""");

        Assert.Equal(("1.4.0", "2026-12-20", "新增<b>花园</b>浇水提醒"), (sut.Version.PlainText, sut.ReleaseDate.PlainText, sut.UpdateDesc.PlainText));
        Assert.Equal((Url, true), (sut.Url, sut.InStore));
    }

    [Theory]
    [InlineData("true", false)]
    [InlineData("false", true)]
    [InlineData(null, true)]
    public void ToUpdate_Tapped_OpensAStorePageAtOnceAndADownloadAfterItsConfirmation(string? inStore, bool asks)
    {
        // With null the inStore property is left out of the JSON altogether, and that case expects
        // the same confirmation as an explicit false.
        var extra = inStore is null ? string.Empty : ",\"inStore\":" + inStore;
        CreateSut("{\"latestVersion\":\"1.4.0\",\"url\":\"" + Url + "\"" + extra + "}");

        _harness.Tap("UpdateButton");
        _harness.RunFor(0.4);
        Assert.Equal(asks ? [] : [Url], _harness.Services.FakeUrlOpener.Opened);
        if (asks)
        {
            Assert.Equal(UpdateAppTipsController.ConfirmMessage, _harness.TextOf("Canvas/MessagePopup/Dialog/Card/Body/Message"));
            _harness.Tap("SubmitButton");
            _harness.RunFor(0.4);
            Assert.Equal([Url], _harness.Services.FakeUrlOpener.Opened);
        }
    }

    [Fact]
    public void ToUpdate_AddressThatIsNoWebPage_IsRefused()
    {
        // The store flag skips the confirmation, so one tap is enough to bring the file address to
        // the opener, which must list it as refused.
        CreateSut("""{"url":"file:///etc/passwd","inStore":true}""");

        _harness.Tap("UpdateButton");

        Assert.Empty(_harness.Services.FakeUrlOpener.Opened);
        Assert.Equal(["file:///etc/passwd"], _harness.Services.FakeUrlOpener.Refused);
    }

    public void Dispose() => _harness.Dispose();

    private UpdateAppTipsController CreateSut(string replyJson)
    {
        ShellBootstrap.Install();
        PageCatalogue.Register(GlobalPrefabEnum.UpdatePrefab, UpdateAppTipsTemplate.Create());
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UpdatePrefab);
        var controller = page.GetComponent<UpdateAppTipsController>()!;
        // The parsed document is disposed when this method returns, so the reply is read and
        // passed to DataInit before that.
        using var reply = JsonDocument.Parse(replyJson);
        controller.DataInit(AppUpdateReply.Read(reply.RootElement));
        _harness.RunFor(0.4);
        return controller;
    }
}
