using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The team tab: the camp (public teams, page by page) or the user's own teams, with a switch
/// between them, each reloaded at most every 120 seconds; further camp pages when the list is
/// scrolled to its end; the search and a random team. The list machinery is the shared paged
/// tab list; this page builds the tiles and the list's ends.
/// </summary>
public sealed class DaoRangePageController : Behaviour
{
    public const string CampLeft = "摸鱼";
    public const string CampRight = "营地";
    public const string MineLeft = "我的";
    public const string MineRight = "小队";
    public const string RandomTitle = "随缘行动";
    public const string RandomMessage = "既然漫无目的，何不随缘行动";
    public const string RandomSubmit = "开始随缘";
    public const string RandomNothing = "好吧，你随机了个寂寞";
    public const string RandomClose = "关闭";
    public const int RefreshDelayFrames = 5;

    private bool _shownOnce;
    private IReadOnlySet<string> _planted = new HashSet<string>(StringComparer.Ordinal);
    private IReadOnlySet<string> _mine = new HashSet<string>(StringComparer.Ordinal);

    public Label NowLiftTitle { get; set; } = null!;

    public Label NowRightTitle { get; set; } = null!;

    /// <summary>The switch's picture, turned half a turn while the own list shows.</summary>
    public SceneObject? SwitchImage { get; set; }

    public SceneObject RecordContent { get; set; } = null!;

    public ScrollView? Scroll { get; set; }

    public SceneObject? UserTipsOpenObj { get; set; }

    public Template RecordPrefab { get; set; } = DaoRangeItemTemplate.Tile;

    public Template BarePrefab { get; set; } = DaoRangeItemTemplate.BareTile;

    public Template AddDaoRangePrefab { get; set; } = DaoRangeItemTemplate.AddTile;

    public PagedTabList<DaoRangeDomain> List { get; private set; } = null!;

    public bool IsPublicContent => List.IsPublicContent;

    /// <summary>The switch between the camp and the own teams.</summary>
    public void ChangeContent() => List.ChangeContent();

    /// <summary>Shows the own teams and reloads them now (a team was just created).</summary>
    public void ChangeToMyDaoRange() => List.ShowAndForce(false);

    /// <summary>Rebuilds the list shown from its store.</summary>
    public void ListRecordsInvoke() => List.ListRecords().Forget();

    /// <summary>Opens the search popup.</summary>
    public void OpenSearch() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DaoRangeSearchPagePrefab, null, true);

    /// <summary>Asks first, then opens a team the server picks.</summary>
    public void RandomDaoRange() =>
        MessagePopup.Show(MessageBoxRequest.Confirm(RandomTitle, RandomMessage, RandomSubmit, () => OpenRandom().Forget()));

    /// <summary>Ids of the teams with a growing garden flower.</summary>
    public static HashSet<string> FindPlantedDaoRanges() =>
        [.. YardManager.Instance.FindNormalFlowers().Select(f => f.DaoRangeId).OfType<string>().Where(id => id.Length > 0)];

    public static HashSet<string> FindMyDaoRangeIds() =>
        [.. (DaoRangeManager.Instance.BaseData ?? []).Select(t => t.Id).OfType<string>()];

    protected override void Awake()
    {
        var camp = DaoRangePublicManager.Instance;
        var mine = DaoRangeManager.Instance;
        List = new PagedTabList<DaoRangeDomain>(
            this,
            RecordContent,
            Scroll,
            new PagedTabList<DaoRangeDomain>.Side
            {
                Records = () => camp.BaseData,
                Reload = () => camp.SyncDaoRanges(true),
                FetchNext = () => camp.SyncDaoRangesNext(true),
                HasNext = camp.HasNext,
                ReloadWhenEmpty = true,
            },
            new PagedTabList<DaoRangeDomain>.Side
            {
                Records = () => mine.BaseData,
                Reload = () => mine.SyncDaoRanges(true),
            })
        {
            PageSpinnerSeconds = 0.7,
            OnListStart = ChangeNowTitle,
            OnRowsStart = _ =>
            {
                _planted = FindPlantedDaoRanges();
                _mine = FindMyDaoRangeIds();
            },
            AddRow = AddTile,
            AddListEnd = AddListEnd,
            AddPageEnd = () => List.AddBottomRow(),
        };
        Scroll?.OnValueChanged.AddListener(_ => List.OnDrag());
    }

    protected override void OnEnable()
    {
        EventHandler.DaoRangePageRefresh += ListRecordsInvoke;
        EventHandler.ChangeToMyDaoRange += ChangeToMyDaoRange;
        if (!_shownOnce)
        {
            _shownOnce = true;
            FirstShow();
        }

        RefreshSoon().Forget();
    }

    protected override void OnDisable()
    {
        EventHandler.DaoRangePageRefresh -= ListRecordsInvoke;
        EventHandler.ChangeToMyDaoRange -= ChangeToMyDaoRange;
    }

    // Two or more own teams open on them; a first guide is offered to whoever has not found their feet yet.
    private void FirstShow()
    {
        var tips = UserTipsManager.Instance;
        if ((DaoRangeManager.Instance.BaseData?.Count ?? 0) >= 2)
        {
            List.IsPublicContent = false;
            if (FindPlantedDaoRanges().Count > 0)
            {
                return;
            }

            tips.OpenGuideTips(UserTipsEnum.GuidMyDaoTips, null, 100, false, false, UserTipsOpenObj);
            return;
        }

        tips.OpenGuideTips(UserTipsEnum.GuidDaoTips, null, 100, false, false, UserTipsOpenObj);
    }

    private async Task RefreshSoon()
    {
        for (var i = 0; i < RefreshDelayFrames; i++)
        {
            await NextFrame();
        }

        if (IsActiveAndEnabled)
        {
            List.RefreshOrList();
        }
    }

    private void ChangeNowTitle(bool isPublic)
    {
        NowLiftTitle.Text = isPublic ? CampLeft : MineLeft;
        NowRightTitle.Text = isPublic ? CampRight : MineRight;
        if (SwitchImage is not null)
        {
            SwitchImage.Rect.LocalScale = new System.Numerics.Vector2(isPublic ? 1 : -1, 1);
        }
    }

    private void AddTile(bool isPublic, DaoRangeDomain team, int index)
    {
        var tile = RecordPrefab.Instantiate(RecordContent);
        tile.GetComponent<DaoRangeItemController>()?.DataInit(team, _planted, isPublic, _mine);
    }

    private void AddListEnd(bool isPublic, int count)
    {
        if (!isPublic)
        {
            AddDaoRangePrefab.Instantiate(RecordContent);
            return;
        }

        if (count == 0)
        {
            BarePrefab.Instantiate(RecordContent);
        }

        if (!DaoRangePublicManager.Instance.HasNext())
        {
            List.AddBottomRow();
        }
    }

    private async Task OpenRandom()
    {
        var reply = await TeamApi.Random(this);
        if (!reply.Success)
        {
            return;
        }

        if (reply.Result?.DaoCode is { Length: > 0 } code)
        {
            DaoRangePublicManager.Instance.OpenDaoRangeDetailPage(code);
            return;
        }

        MessagePopup.Show(new MessageBoxRequest
        {
            Message = RandomNothing,
            CancelText = RandomClose,
            ShowCancelButton = true,
            CloseOnBackgroundTap = true,
        });
    }
}
