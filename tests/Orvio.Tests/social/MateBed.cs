using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Social;

/// <summary>
/// The stub-routed test engine with the partner's pages in the catalogue: the battle report, the
/// realm, the partner page, the tree hole, the friends list, and what they open (the reveal, the
/// offer box, the leaderboard, the placeholder and spinner rows).
/// </summary>
internal sealed class MateBed() : StubApiBed("1234567890123456", static () => new GlobalSettings(), new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero), static () =>
{
    WidgetPages.Register();
    InnerLoadingTemplate.Register();
    CommonRankTemplate.Register();
    RewardRevealTemplate.Register();
    FocusRewardOpenTemplate.Register();
    MessageBattleTemplate.Register();
    TreasureRangeTemplate.Register();
    TimeMateDetailTemplate.Register();
    TimeSecretTemplate.Register();
    FriendsListTemplate.Register();
})
{
    public const string Won = """
        {"success":true,"battles":[
          {"effect":false,"msg":"乱斗开始"},
          {"effect":true,"battle":true,"target":false,"hurt":30,"floaterText":"-30","msg":"晨光的伙伴发起攻击"},
          {"effect":true,"battle":true,"target":true,"hurt":0,"floaterText":"闪避","msg":"晨光的伙伴闪开了"},
          {"effect":false,"msg":"晨光的伙伴赢得了这场乱斗！"}],
         "reward":{"id":"w1","rewardContent":"TimeDew,2;"},
         "ourPart":{"level":3,"name":"晨光","blood":100,"props":"攻击 10-12"},
         "enemyPart":{"level":2,"name":"<color=red>青禾","blood":30,"props":"攻击 8-9"}}
        """;

    public T Open<T>(GlobalPrefabEnum page)
        where T : Component
    {
        T? opened = null;
        Harness.Run(() => opened = GlobalPrefabManager.Instance.OpenPage(page).GetComponent<T>());
        return opened!;
    }

    public T Open<T>(Template template)
        where T : Component
    {
        T? opened = null;
        Harness.Run(() => opened = GlobalPrefabManager.Instance.OpenPage(template).GetComponent<T>());
        return opened!;
    }

    /// <summary>The open pages holding <typeparamref name="T"/>, newest last.</summary>
    public List<T> Pages<T>()
        where T : Component =>
        [.. Harness.Engine.Canvas.GetComponentsInChildren<T>().Where(c => !c.IsDestroyed && c.Owner.ActiveInHierarchy)];

    public void Tap(SceneObject node)
    {
        Harness.Tap(node);
        Harness.Step();
    }
}
