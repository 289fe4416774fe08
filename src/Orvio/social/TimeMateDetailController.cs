using System.Globalization;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The partner page (catalogue value <see cref="GlobalPrefabEnum.TimeMateDetailPrefab"/>): level and
/// progress, its stats, six property rows and a growth summary, filled once when it starts from
/// the stores as they are. From it the user goes to the realm, the arena and the boards.
/// </summary>
public sealed class TimeMateDetailController : PopupBehaviour
{
    public const string TitleText = "vud的成长信息";
    public const string LevelFormat = "等级：{0}级 ({1}/{2})";
    public const string RunProgressPrefix = "乱斗排行：";
    public const string RankFormat = "第 {0} 名";
    public const string NotRankedText = "尚未挑战";

    public Label Title { get; set; } = null!;

    public Label LevelText { get; set; } = null!;

    public Image Picture { get; set; } = null!;

    public Label RunProgressText { get; set; } = null!;

    public Label BloodText { get; set; } = null!;

    public Label AttackText { get; set; } = null!;

    public Label DefenseText { get; set; } = null!;

    public Label PowerText { get; set; } = null!;

    public Label RunTimeText { get; set; } = null!;

    public SceneObject PropertiesParent { get; set; } = null!;

    /// <summary>Opens the arena page, which has no catalogue value of its own.</summary>
    public Func<Template>? ArenaTemplate { get; set; }

    public void DataInit()
    {
        var mate = TimeMateManager.Instance.BaseData ?? new TimeMateDomain();
        Title.Text = TitleText;
        Picture.Sprite = TimeMatePicture.Own;
        LevelText.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, mate.Level, mate.Progress, mate.MaxProgress);

        // The arena rank is known only from the arena's own figures: the last ones seen in this run.
        var rank = TimeMateManager.Instance.ArenaRank;
        RunProgressText.Text = RunProgressPrefix + (rank > 0 ? string.Format(CultureInfo.InvariantCulture, RankFormat, rank) : NotRankedText);
        BloodText.Text = string.Format(CultureInfo.InvariantCulture, "{0} ", mate.Blood);
        AttackText.Text = mate.Attack.ToString(CultureInfo.InvariantCulture);
        DefenseText.Text = mate.Defense.ToString(CultureInfo.InvariantCulture);
        PowerText.Text = string.Format(CultureInfo.InvariantCulture, "{0} <size=-2>(时光晶石)", mate.Power);
        ListProperties(mate);

        // The server's summary is outside input; the built one is ours and keeps its bold numbers.
        RunTimeText.Text = mate.RunTimeText is { } ready ? RichText.Escape(ready) : BuildRunTimeText();
    }

    /// <summary>Row i of the container shows property i, as far as both go.</summary>
    public void ListProperties(TimeMateDomain mate)
    {
        ArgumentNullException.ThrowIfNull(mate);
        var rows = PropertiesParent.Children.Select(c => c.GetComponent<TimeMatePropertyController>()).OfType<TimeMatePropertyController>().ToList();
        var properties = mate.GetProperties();
        for (var i = 0; i < Math.Min(rows.Count, properties.Count); i++)
        {
            rows[i].DataInit(properties[i]);
        }
    }

    /// <summary>Five lines of the user's own activity.</summary>
    public static string BuildRunTimeText()
    {
        var user = PlayerManager.Instance.BaseData ?? new PlayerDomain();
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "萌宠乱斗已胜利 <b>{0}</b> 场\n", user.RunScore)
            + string.Format(c, "短期行动目标已种下 <b>{0}</b> 株\n", YardManager.Instance.FindNormalFlowers().Count)
            + string.Format(c, "目前正在进行中的摸鱼挑战有 <b>{0}</b> 项\n", ChallengeManager.Instance.FindChallengingData().Count)
            + string.Format(c, "截止目前岚客已注册 <b>{0}</b> 天\n", user.GetOrvioDays())
            + string.Format(c, "截止目前有行动记录的天数(栗舟)为 <b>{0}</b> 天\n", user.KeepDays);
    }

    /// <summary>The realm, in place of this page.</summary>
    public void OpenTimeMateBattle()
    {
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TreasureRangePrefab);
        Popup?.Close();
    }

    /// <summary>The arena, over this page.</summary>
    public void OpenArena()
    {
        if (ArenaTemplate?.Invoke() is { } template)
        {
            GlobalPrefabManager.Instance.OpenPage(template);
        }
    }

    /// <summary>The partner level board.</summary>
    public void OpenMateLevelRankPage() => MateBoards.OpenLevelBoard(this);

    /// <summary>The time-seed public-welfare page, over this page.</summary>
    public void OpenTimeSeedPage() => TimeGongyiTemplate.Open();

    /// <summary>The tree hole of time secrets, over this page.</summary>
    public void OpenTimeSecret() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeSecretRouterPrefab);

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        DataInit();
    }
}
