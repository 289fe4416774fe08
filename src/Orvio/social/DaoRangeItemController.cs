using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// One team's tile in the team tab and the search: its level and title, its description, the
/// minutes a day (the user's own length when set), the marks (planted flower, focused today,
/// managed, joined), and the vitality on camp tiles or this device's action count elsewhere.
/// A tile without a team is the bare tile that opens the create form.
/// </summary>
public sealed class DaoRangeItemController : Behaviour
{
    public const string TimeFormat = "每日 {0}";
    public const string MinutesFormat = "{0} 分钟";
    public const string NoLimit = "不限时";
    public const string VitalFormat = "<color=#B5801C>{0}</color> 活力";
    public const string NoAction = "<color=green>尚无行动</color>";
    public const string ActionFormat = "达成 <color=green>{0}</color> 行动";
    public const string MemberFormat = "{0} 人";
    public const int MinShownVitality = 50;

    public Label Title { get; set; } = null!;

    public Label Subtitle { get; set; } = null!;

    public Label TimeDesc { get; set; } = null!;

    public Label SubUpper { get; set; } = null!;

    public Label ActiveDesc { get; set; } = null!;

    public SceneObject OwnerImage { get; set; } = null!;

    public SceneObject JoinImage { get; set; } = null!;

    public SceneObject FlowerImage { get; set; } = null!;

    public SceneObject CompleteImage { get; set; } = null!;

    /// <summary>The tile's edit buttons (share the invitation, copy the code), shown only in edit mode; none on the invite tiles.</summary>
    public SceneObject? ButtonGroup { get; set; }

    /// <summary>Whether the tile shows its edit buttons.</summary>
    public bool EditMode { get; private set; }

    private bool _shared;

    /// <summary>The team; none for the bare tile.</summary>
    public DaoRangeDomain? DaoRangeObj { get; private set; }

    /// <summary>The title line: the short level tag in green brackets, or two spaces, before the title.</summary>
    public static string TitleLine(DaoRangeDomain team)
    {
        ArgumentNullException.ThrowIfNull(team);
        var title = RichText.Escape(team.Title ?? string.Empty);
        return string.IsNullOrEmpty(team.LevelShortStr)
            ? "  " + title
            : "【<color=green>" + RichText.Escape(team.LevelShortStr) + "</color>】" + title;
    }

    /// <summary>Fills the tile; <paramref name="flowers"/> are the teams with a growing flower, <paramref name="myDaoIds"/> the user's own.</summary>
    public void DataInit(DaoRangeDomain? daoRange, IReadOnlySet<string> flowers, bool isPublicContent, IReadOnlySet<string>? myDaoIds)
    {
        ArgumentNullException.ThrowIfNull(flowers);
        if (daoRange is null)
        {
            return;
        }

        DaoRangeObj = daoRange;
        _shared = false;
        var id = daoRange.Id ?? string.Empty;
        Title.Text = TitleLine(daoRange);
        var minutes = GlobalSettingsManager.Instance.TryGetDaoRangeCustomTime(id, out var own) ? own : daoRange.ContinueMinutes;
        TimeDesc.Text = string.Format(CultureInfo.InvariantCulture, TimeFormat, minutes == 0 ? NoLimit : string.Format(CultureInfo.InvariantCulture, MinutesFormat, minutes));
        Subtitle.Text = RichText.Escape(daoRange.Brief ?? string.Empty);

        var isOwner = string.Equals(daoRange.ManagerId, PlayerManager.Instance.BaseData?.Id, StringComparison.Ordinal);
        FlowerImage.SetActive(flowers.Contains(id));
        CompleteImage.SetActive(TargetCounters.FocusedToday(daoRange.Id));
        OwnerImage.SetActive(isOwner);
        JoinImage.SetActive(!isOwner && isPublicContent && myDaoIds?.Contains(id) == true);

        if (isPublicContent)
        {
            ActiveDesc.Text = string.Format(CultureInfo.InvariantCulture, VitalFormat, MathUtils.NumberToString(daoRange.VitalValue));
            ActiveDesc.Owner.SetActive(daoRange.VitalValue >= MinShownVitality);
        }
        else
        {
            var actions = GlobalSettingsManager.Instance.GetUserActionTimes(id);
            ActiveDesc.Text = actions <= 0 ? NoAction : string.Format(CultureInfo.InvariantCulture, ActionFormat, actions);
            ActiveDesc.Owner.SetActive(true);
        }

        var marked = FlowerImage.ActiveSelf || CompleteImage.ActiveSelf || OwnerImage.ActiveSelf || JoinImage.ActiveSelf;
        SubUpper.Owner.SetActive(!marked);
        SubUpper.Text = string.Format(CultureInfo.InvariantCulture, MemberFormat, daoRange.ParticipantCount);
    }

    /// <summary>The tile's tap: the team's detail, or the create form from the bare tile.</summary>
    public void ShowDetail()
    {
        var manager = GlobalPrefabManager.Instance;
        if (DaoRangeObj is not { } team)
        {
            manager.OpenPage(GlobalPrefabEnum.DaoRangeAddPrefab);
            return;
        }

        manager.OpenPage(GlobalPrefabEnum.DaoRangeDetailPrefab).GetComponent<DaoRangeDetailController>()?.DataInit(team);
    }

    /// <summary>Opens or closes the edit buttons and closes those of every other tile.</summary>
    public void ChangeEditMode() => ChangeEditMode(null, sendCallback: true);

    /// <summary>Edit mode becomes the opposite of now for a blank <paramref name="edit"/>, else "True" or "False"; with <paramref name="sendCallback"/> the other tiles under the same parent leave it.</summary>
    public void ChangeEditMode(string? edit, bool sendCallback)
    {
        EditMode = string.IsNullOrWhiteSpace(edit) ? !EditMode : bool.TryParse(edit, out var value) && value;
        ButtonGroup?.SetActive(EditMode);
        if (!sendCallback || Owner.Parent is not { } parent)
        {
            return;
        }

        foreach (var other in parent.Children.Select(static c => c.GetComponent<DaoRangeItemController>()))
        {
            if (other is not null && other != this && other.EditMode)
            {
                other.ChangeEditMode(bool.FalseString, sendCallback: false);
            }
        }
    }

    /// <summary>Shares the team's invitation text, the install report sent once per tile.</summary>
    public void ShareInvitation()
    {
        if (DaoRangeObj is not { } team)
        {
            return;
        }

        InvitationText.Share(isTeam: true, team.Code, team.Title, report: !_shared);
        _shared = true;
    }

    /// <summary>Copies the team's bare share code, with the detail popup's throttle.</summary>
    public void CopyCode() => DaoRangeDetailController.CopyTeamCode(Engine, DaoRangeObj?.Code);
}
