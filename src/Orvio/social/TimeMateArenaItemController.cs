/*
 * Shows one opponent and carries a challenge from the tap to the end of its report. DataInit must
 * run first, since it stores the opponent and the arena page that the later steps use. ToBattle
 * compares levels and may ask for confirmation, then Battle gets the decided result from the
 * server, opens the report and hands it to Replay. Closing the report, or the reward reveal after
 * a win, is given CloseAction, which reloads the arena if it still exists.
 */
using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>One opponent of the arena: rank, wins, name and partner level, and the challenge control (hidden after a won battle against it).</summary>
public sealed class TimeMateArenaItemController : Behaviour
{
    public const int DangerLevels = 3;
    public const string DangerTitle = "提示";
    public const string DangerFormat = "对方等级比你高出{0}级，较为危险，你确定挑战么？";
    public const string DangerSubmit = "挑战";
    public const string RewardSubmit = "领取奖励";
    public const string WonCancel = "结束挑战";
    public const string LostCancel = "挑战失败";
    public const string RevealTitle = "萌宠大乱斗";
    /// <summary>
    /// Pause after a step that has an effect; steps with only a message use the shorter one below.
    /// </summary>
    public const int EffectPauseMs = 1266;
    public const int PlainPauseMs = 717;

    public Label RankText { get; set; } = null!;

    public Label ScoreText { get; set; } = null!;

    public Label NicknameText { get; set; } = null!;

    public SceneObject BattleObj { get; set; } = null!;

    public Image PartnerPicture { get; set; } = null!;

    /// <summary>
    /// Null until DataInit has run; ToBattle does nothing while it is null.
    /// </summary>
    public ArenaOpponent? TargetUser { get; private set; }

    public TimeMateArenaController? ArenaController { get; private set; }

    public void DataInit(ArenaOpponent item, TimeMateArenaController parent)
    {
        ArgumentNullException.ThrowIfNull(item);
        TargetUser = item;
        ArenaController = parent;
        PartnerPicture.Sprite = TimeMatePicture.Of(item.Id);
        // Rank 0 means that there is no rank to show, so it appears as a dash.
        RankText.Text = item.Rank == 0 ? "-" : item.Rank.ToString(CultureInfo.InvariantCulture);
        ScoreText.Text = RichText.Escape(item.Score);
        // Name and level are escaped one by one, so markup inside them is shown as text while the
        // tags written here still work. ExtendAttr1 holds the partner's level as text.
        NicknameText.Text = "<b>" + RichText.Escape(item.Name) + "</b><size=-1><color=#00FFFF> (" + RichText.Escape(item.ExtendAttr1) + "级" + ")";
        BattleObj.SetActive(true);
    }

    /// <summary>Challenges the opponent; one 3 or more levels above the partner asks first.</summary>
    public void ToBattle()
    {
        if (TargetUser is null)
        {
            return;
        }

        // Text that is not a whole number counts as level 0.
        var level = int.TryParse(TargetUser.ExtendAttr1, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        // Positive when the opponent is stronger: 12 against 9 gives 3 and asks first, 12 against
        // 10 gives 2 and starts at once. Missing partner data counts as level 0.
        var d = level - (TimeMateManager.Instance.BaseData?.Level ?? 0);
        if (d < DangerLevels)
        {
            ToBattleExe();
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
            DangerTitle,
            string.Format(CultureInfo.InvariantCulture, DangerFormat, d),
            DangerSubmit,
            ToBattleExe));
    }

    public void ToBattleExe() => Battle().Forget();

    /// <summary>The arena's list and own figures, after a battle.</summary>
    public void CloseAction()
    {
        // The pattern rejects both a missing page and one already destroyed, as the arena may be
        // closed while the report is open.
        if (ArenaController is { IsDestroyed: false } arena)
        {
            arena.ChallengeList();
            arena.RefreshBaseData();
        }
    }

    /// <summary>
    /// The outcome is already settled in the reply; what follows only shows it. A failed or empty
    /// reply ends here, with the button unchanged and no report.
    /// </summary>
    private async Task Battle()
    {
        var reply = await MateApi.Battle(TargetUser?.Id, this);
        if (!reply.Success || reply.Result is not { } battle)
        {
            return;
        }

        // Guards only this row's button. If the list was reloaded during the request, the row is
        // gone but the report still opens.
        if (!IsDestroyed)
        {
            // A loss leaves the button visible, so the same opponent can be challenged again.
            BattleObj.SetActive(!battle.Won);
        }

        // The sides' owners choose their pictures; an older reply without them still knows who fought.
        if (battle.OurPart is { UserId: null } ours)
        {
            ours.UserId = PlayerManager.Instance.BaseData?.Id;
        }

        if (battle.EnemyPart is { UserId: null } theirs)
        {
            theirs.UserId = TargetUser?.Id;
        }

        var report = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.BattleMessagePrefab).GetComponent<MessageBattlePopup>();
        if (report is null)
        {
            return;
        }

        await Replay(report, battle, CloseAction);
    }

    /// <summary>
    /// Plays a decided battle into the report step by step, then sets its end: a win with a
    /// reward claims it through the reveal (which sends nothing: the reward came with the battle).
    /// </summary>
    internal static async Task Replay(MessageBattlePopup report, BattleReply battle, Action closeAction)
    {
        // Both sides are filled in before the first step, because the steps are then played onto
        // them.
        report.SetOurPartInfo(battle.OurPart);
        report.SetEnemyPartInfo(battle.EnemyPart);
        foreach (var step in battle.Battles)
        {
            if (step.Effect)
            {
                // Target true directs the effect at our side, false at the enemy's.
                if (step.Target)
                {
                    report.OutPutToOurPart(step);
                }
                else
                {
                    report.OutPutToEnemyPart(step);
                }
            }

            report.AddMessage(step.Msg);
            // Waits on the report, not on the row. Two steps with effects and one without take
            // 1266 + 1266 + 717 = 3249 ms.
            await report.Delay(step.Effect ? EffectPauseMs : PlainPauseMs);
        }

        if (battle.Won && battle.Reward is { } reward)
        {
            // closeAction is not given to the report here but passed through Claim to the reveal,
            // so the arena reloads after the reward is shown.
            report.SetEnd(RewardSubmit, () => Claim(reward, closeAction), null, null);
            return;
        }

        // Reached after a loss, or a win without a reward; only the closing button is set, with
        // the text that fits the result.
        report.SetEnd(null, null, battle.Won ? WonCancel : LostCancel, closeAction);
    }

    /// <summary>
    /// Wraps the reward that came with the battle in a handler for the reveal page, and has the
    /// player's data synced through SyncAfterEnd.
    /// </summary>
    private static void Claim(Player.RewardWinningRecordDomain reward, Action closeAction)
    {
        var handler = new Focus.RewardClaimHandler(MateApi.BattlePath, reward)
        {
            SyncAfterEnd = () => PlayerManager.Instance.SyncRemoteDataNotMonth(false),
        };
        Focus.RewardGainTimeController.Open(RevealTitle, handler.Reveal, closeAction);
    }
}
