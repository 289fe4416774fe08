/*
 * Runs the challenge tab by handing a PagedTabList two data sides, public and own, and the
 * callbacks that draw titles, rows and the list's end. Awake builds that list, OnEnable picks the
 * opening side once and asks for the list a few frames later, and AddRound chooses the tile for a
 * round. The own rounds from ChallengeManager also supply the ids that mark joined rounds in the
 * public list. The labels, scroll view and templates must be set before the page is first
 * activated.
 */
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The challenge tab: one list showing either the public rounds ("摸鱼", paged) or the user's own
/// ("我的", ending with the add tile). It reloads the shown list under the shared tab-list rules,
/// lays the public tiles out in a zig-zag and follows the detail popup's and the form's events
/// while shown.
/// </summary>
public sealed class ChallengePageController : Behaviour
{
    public const string PublicTitle = "摸鱼";
    public const string OwnTitle = "我的";
    public const string RightTitle = "挑战";
    public const int ShowDelayFrames = 5;
    public const int GuideDelayMs = 100;
    public const string PublicArrow = "›";
    public const string OwnArrow = "‹";

    /// <summary>
    /// Makes the choice of the opening side a one-time step, so coming back to the tab does not
    /// undo the user's switch.
    /// </summary>
    private bool _started;
    private bool _left = true;
    /// <summary>
    /// Ids of the own rounds as of the last OnRowsStart; a reload of the own list does not change
    /// the set by itself.
    /// </summary>
    private HashSet<string> _ownIds = new(StringComparer.Ordinal);

    public Label NowLiftTitle { get; set; } = null!;

    public Label NowRightTitle { get; set; } = null!;

    /// <summary>The switch control's arrow, pointing back for the own list.</summary>
    public Label SwitchImage { get; set; } = null!;

    public SceneObject RecordContent { get; set; } = null!;

    public ScrollView Scroll { get; set; } = null!;

    public SceneObject? UserTipsOpenObj { get; set; }

    /// <summary>A row holding one tile, with a horizontal layout whose alignment the zig-zag sets.</summary>
    public Template ItemWrapperPrefab { get; set; } = null!;

    public Template RecordPrefab { get; set; } = null!;

    public Template OldRecordPrefab { get; set; } = null!;

    public Template AddDaoRangePrefab { get; set; } = null!;

    /// <summary>
    /// Null until Awake runs, so the forwarding members below need the page to have been activated
    /// once.
    /// </summary>
    public PagedTabList<ChallengeDomain> List { get; private set; } = null!;

    public bool IsPublicContent => List.IsPublicContent;

    public void ChangeContent() => List.ChangeContent();

    public void ChangeToMyChallenge() => List.ShowAndForce(false);

    public void ForceNextRefresh() => List.ForceNextRefresh();

    public void ListRecordsInvoke() => List.ListRecords().Forget();

    public void OnDrag() => List.OnDrag();

    protected override void Awake()
    {
        var publicStore = ChallengePublicManager.Instance;
        // The Records lambdas read BaseData at each call, because a reload of the own rounds
        // replaces the list object. The own side sets no FetchNext or HasNext, as its list is a
        // single page.
        List = new PagedTabList<ChallengeDomain>(
            this,
            RecordContent,
            Scroll,
            new PagedTabList<ChallengeDomain>.Side
            {
                Records = () => publicStore.BaseData,
                Reload = publicStore.SyncDaoRanges,
                FetchNext = publicStore.SyncDaoRangesNext,
                HasNext = publicStore.HasNext,
                ReloadWhenEmpty = true,
            },
            new PagedTabList<ChallengeDomain>.Side
            {
                Records = () => ChallengeManager.Instance.BaseData,
                Reload = () => ChallengeManager.Instance.SyncDaoRanges(true),
            })
        {
            OnListStart = ShowTitles,
            OnRowsStart = _ =>
            {
                _left = true;
                // Before the own rounds are loaded, BaseData is null and the set is empty; rounds
                // without an id are left out.
                _ownIds = new HashSet<string>((ChallengeManager.Instance.BaseData ?? []).Select(r => r.Id).OfType<string>(), StringComparer.Ordinal);
            },
            AddRow = AddRound,
            AddListEnd = AddListEnd,
        };
        // Set after construction, since List is still null while the initializer runs.
        List.AddPageEnd = List.AddBottomRow;
        Scroll.OnValueChanged.AddListener(_ => OnDrag());
    }

    protected override void OnEnable()
    {
        // Paired with OnDisable: without the removal there, a return to the tab would add the
        // handlers again and run them twice.
        EventHandler.ChallengePageRefresh += ForceNextRefresh;
        EventHandler.ChangeToMyChallenge += ChangeToMyChallenge;
        if (!_started)
        {
            _started = true;
            // Opens on the own list when a loaded own round waits to start or is under way; with
            // nothing loaded, the list's starting side stays.
            if (ChallengeManager.Instance.FindChallengingData().Count > 0)
            {
                List.IsPublicContent = false;
            }

            ShowTitles(List.IsPublicContent);
            UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidMyChallengeTips, null, GuideDelayMs, false, false, UserTipsOpenObj);
        }

        ShowAfterFrames().Forget();
    }

    protected override void OnDisable()
    {
        EventHandler.ChallengePageRefresh -= ForceNextRefresh;
        EventHandler.ChangeToMyChallenge -= ChangeToMyChallenge;
    }

    private async Task ShowAfterFrames()
    {
        for (var i = 0; i < ShowDelayFrames; i++)
        {
            await NextFrame();
        }

        List.RefreshOrList();
    }

    private void ShowTitles(bool isPublic)
    {
        NowLiftTitle.Text = isPublic ? PublicTitle : OwnTitle;
        NowRightTitle.Text = RightTitle;
        SwitchImage.Text = isPublic ? PublicArrow : OwnArrow;
    }

    private void AddRound(bool isPublic, ChallengeDomain round, int index)
    {
        if (isPublic)
        {
            var wrapper = ItemWrapperPrefab.Instantiate(RecordContent);
            // Even rows keep the wrapper's centred alignment and odd rows alternate: indexes 0 to
            // 5 give centre, left, centre, right, centre, left.
            if (index % 2 == 1 && wrapper.GetComponent<HorizontalLayoutGroup>() is { } row)
            {
                row.ChildAlignment = _left ? TextAlign.Left : TextAlign.Right;
                _left = !_left;
            }

            RecordPrefab.Instantiate(wrapper).GetComponent<ChallengeItemController>()?.DataInit(round, true, _ownIds);
            return;
        }

        if (ChallengeTexts.IsChallenging(round))
        {
            var wrapper = ItemWrapperPrefab.Instantiate(RecordContent);
            RecordPrefab.Instantiate(wrapper).GetComponent<ChallengeItemController>()?.DataInit(round, false, _ownIds);
        }
        else
        {
            // This tile takes the list's full width itself, so it needs no wrapper row.
            OldRecordPrefab.Instantiate(RecordContent).GetComponent<ChallengeItemOldController>()?.DataInit(round, false, _ownIds);
        }
    }

    private void AddListEnd(bool isPublic, int count)
    {
        if (isPublic)
        {
            // The bottom row appears only under a list that has rows and no further page.
            if (count > 0 && !ChallengePublicManager.Instance.HasNext())
            {
                List.AddBottomRow();
            }

            return;
        }

        var add = AddDaoRangePrefab.Instantiate(RecordContent);
        // Hooks the page's switch to a button that its template leaves unwired; if no button has
        // that name, nothing is hooked and no error is raised.
        add.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Owner.Name == ChallengePageTemplate.FindMoreName)?.OnClick.AddListener(ChangeContent);
    }
}
