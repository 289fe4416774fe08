using System.Text.Json;
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.Storage;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>
/// The team pages against the real stand-in server, as two people use them: one creates a team
/// in the form and shares its invitation; the other, a new account on the same server, copies the text, opens
/// the team from it, joins and focuses with it, and the team is credited on the server.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TeamLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync() => _client = await LoopbackClient.StartAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void CreateShareAndJoinFromTheCopiedText_OnAnotherAccount_FocusesWithTheTeam()
    {
        // The first account creates a team of five minutes through the form and its confirmation.
        SignIn();
        OpenForm(out var form);
        _client.Harness.Run(() =>
        {
            form.TitleText.Text = " 早起（六点）！ ";
            form.ContinueMinuteText.Text = "5";
            form.Submit();
        });
        ConfirmBox();
        _client.RunUntil(() => DaoRangeManager.Instance.BaseData is { Count: 1 }, "the created team in the own list");
        var created = DaoRangeManager.Instance.BaseData![0];
        Assert.Equal(("早起(六点)!", 5), (created.Title, created.ContinueMinutes));

        // It shares the invitation from the team's popup; the share sheet gets the text.
        var detail = OpenDetail(created);
        Step();
        _client.Harness.Tap("TeamShareButton");
        var shared = Assert.Single(_client.Harness.Services.FakeShare.Shares).Text;
        Assert.Single(_client.Harness.Services.FakeAttribution.ShareReports);

        // Another account, with nothing of the first one's, copies the text and opens the team from it.
        _client.Harness.Run(() => detail.Close());
        _client.RunUntil(() => _client.Harness.TryFind(nameof(GlobalPrefabEnum.DaoRangeDetailPrefab)) is null, "the first account's popup closed");
        SignIn();
        Assert.True(InvitationText.TryRead(shared, "z", "k", out var link, out var code));
        Assert.Equal(created.Code, code);
        _client.Harness.Run(() => GlobalPrefabManager.Instance.DeepLinkHandler(link.BizType, link.Values));
        _client.RunUntil(() => _client.Harness.TryFind(nameof(GlobalPrefabEnum.DaoRangeDetailPrefab)) is not null, "the shared team's popup");
        Step();
        Assert.True(_client.Harness.IsShown("TeamJoinButton"));
        Assert.False(_client.Harness.IsShown("TeamActiveButton"));

        // It joins: the popup turns to the member's buttons and the server counts two members.
        _client.Harness.Tap("TeamJoinButton");
        ConfirmBox();
        _client.RunUntil(() => DaoRangeManager.Instance.BaseData is { Count: 1 }, "the joined team in the own list");
        Step();
        Assert.True(_client.Harness.IsShown("TeamActiveButton"));
        Assert.Equal(2, _client.Host.State.WithTables(db => db.Set<TeamRow>().Find(created.Id)!.ParticipantCount));

        // It focuses with the team: a focus page on the team, whose finished phase credits the team.
        _client.Harness.Tap("TeamActiveButton");
        ConfirmBox();
        var page = _client.Harness.Find(FocusPageTemplate.Name).GetComponent<FocusPageController>()!;
        Assert.Equal((created.Id, 5), (page.Flower!.DaoRangeId, page.Flower.ContinueMinutes));
        _client.RunUntil(
            () => _client.Host.State.WithTables(db => db.Set<TeamMemberRow>().Find(created.Id, _client.UserId!)!.ActionCount) == 1,
            "the team credited with the finished focus",
            TimeSpan.FromMinutes(7));
        Assert.Equal(1, _client.Host.State.WithTables(db => db.Set<TeamRow>().Find(created.Id)!.VitalValue));
        Assert.True(_client.Host.State.WithTables(db => db.Set<TeamEventRow>().Any(e => e.TeamId == created.Id && e.UserId == _client.UserId && e.Kind == "start")));
    }

    private void SignIn()
    {
        var login = _client.Register().Result!;
        var id = login.GetStringValue("id");
        var code = login.TryGetValue("code", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : "U9";
        _client.Harness.Run(() =>
        {
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = id, Code = code, Nickname = "青禾", CreateTime = TimeTools.GetSystemTime() };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings { GuideShowStore = true };
            TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 1, MaxProgress = 60 };
            DaoRangeManager.Instance.BaseData = [];
            DaoRangePublicManager.Instance.BaseData = [];
            ShellBootstrap.Install();
            FocusPageTemplate.Register();
            DaoRangeDetailTemplate.Register();
            DaoRangeAddTemplate.Register();
            DaoRangePublicManager.Instance.DetailPageOpener = static team =>
                GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DaoRangeDetailPrefab).GetComponent<DaoRangeDetailController>()?.DataInit(team);
        });
    }

    private void OpenForm(out DaoRangeAddController form)
    {
        DaoRangeAddController? opened = null;
        _client.Harness.Run(() => opened = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DaoRangeAddPrefab).GetComponent<DaoRangeAddController>());
        Step();
        form = opened!;
    }

    private DaoRangeDetailController OpenDetail(DaoRangeDomain team)
    {
        DaoRangeDetailController? opened = null;
        _client.Harness.Run(() =>
        {
            opened = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DaoRangeDetailPrefab).GetComponent<DaoRangeDetailController>();
            opened!.DataInit(team);
        });
        return opened!;
    }

    // The confirmation box opens over the popup; its submit is tapped once it has grown in.
    private void ConfirmBox()
    {
        _client.RunUntil(() => _client.Harness.IsShown("Canvas/" + MessagePopupTemplate.DarkName + "/Dialog"), "the confirmation box");
        for (var i = 0; i < 30; i++)
        {
            Step();
        }

        _client.Harness.Tap("Canvas/" + MessagePopupTemplate.DarkName + "/Dialog/Card/Buttons/SubmitButton");
        _client.RunUntil(() => _client.Harness.TryFind("Canvas/" + MessagePopupTemplate.DarkName) is null, "the confirmation box closed");
    }

    private void Step() => _client.Step();
}
