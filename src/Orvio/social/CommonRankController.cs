using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The one leaderboard popup. It knows nothing of where its rows come from: the opener hands it a
/// rank loader, and optionally a second one behind the lower-right button (last month's board),
/// which swaps the two boards at each press. A reply to a load that a newer load replaced is ignored.
/// </summary>
public sealed class CommonRankController : PopupBehaviour
{
    public const string BackText = "返回";
    public const string EmptyText = "暂无数据";
    public const double MinSpinnerSeconds = 0.41;

    private int _loads;

    public SceneObject RankParent { get; set; } = null!;

    /// <summary>Makes one row; it holds a <see cref="TimeSeedRankItemController"/>.</summary>
    public Template RankItemPrefab { get; set; } = null!;

    public Label? MyScoreText { get; set; }

    public Label? MyRankText { get; set; }

    public Label? TitleText { get; set; }

    public Label? FourthText { get; set; }

    public Label? ThirdText { get; set; }

    public Label? MyScoreLabelText { get; set; }

    public Label? LowerRightBtnText { get; set; }

    public SceneObject? LowerRightButton { get; set; }

    /// <summary>The loader the lower-right button loads next.</summary>
    public RankLoader? ButtonNowAction { get; private set; }

    /// <summary>The loader the button loads after that.</summary>
    public RankLoader? ButtonNextAction { get; private set; }

    public string? FourthTextStr { get; private set; }

    public string ButtonNextText { get; private set; } = BackText;

    public int LineHeight { get; private set; }

    /// <summary>The template's row height, used when the opener gives none.</summary>
    public float RowHeight { get; set; } = 88f;

    /// <summary>Builds only the rows in view; a board may hold a thousand.</summary>
    public VirtualList RankList => RankParent.GetOrAddComponent<VirtualList>();

    /// <summary>Fills the popup and loads the first board.</summary>
    /// <param name="fourthTextP">The fourth column's heading; boards with one show each row's extra value there.</param>
    /// <param name="lastMonthLoadActionP">The second board behind the lower-right button; none hides the button.</param>
    /// <param name="lastMonthText">The button's caption; none keeps the template's.</param>
    /// <param name="lineHeightP">The rows' height; 0 keeps the template's.</param>
    /// <param name="thirdTextP">The third column's heading (the score's name).</param>
    public void DataInit(RankLoader loadAction, string? title, string? fourthTextP, RankLoader? lastMonthLoadActionP, string? lastMonthText, int lineHeightP, string? thirdTextP)
    {
        ButtonNowAction = lastMonthLoadActionP;
        if (lastMonthText is not null && LowerRightBtnText is not null)
        {
            LowerRightBtnText.Text = lastMonthText;
        }

        SetText(TitleText, title ?? string.Empty);
        if (!string.IsNullOrWhiteSpace(fourthTextP))
        {
            FourthTextStr = fourthTextP;
            SetText(FourthText, fourthTextP);
        }

        if (!string.IsNullOrWhiteSpace(thirdTextP))
        {
            SetText(MyScoreLabelText, "我的" + thirdTextP + "：");
            SetText(ThirdText, thirdTextP);
        }

        LineHeight = lineHeightP;
        ButtonNextAction = loadAction;
        ButtonNextText = BackText;
        Load(loadAction);
    }

    /// <summary>The lower-right button: loads the other board and swaps the loaders and captions.</summary>
    public void LastMonthDataLoad()
    {
        Load(ButtonNowAction);
        (ButtonNowAction, ButtonNextAction) = (ButtonNextAction, ButtonNowAction);
        if (LowerRightBtnText is not null)
        {
            (LowerRightBtnText.Text, ButtonNextText) = (ButtonNextText, LowerRightBtnText.Text);
        }
    }

    protected override void Start() => Popup?.RegisterClickBgAction();

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static Action<Label> FourthColumn(CommonRankDomain row) => label =>
    {
        if (row.ExtendAttr1 is { } extra)
        {
            label.Text = RichText.Escape(extra);
        }
    };

    private void Load(RankLoader? loader)
    {
        if (loader is null)
        {
            return;
        }

        LowerRightButton?.SetActive(false);
        var load = ++_loads;
        var answer = new TaskCompletionSource<(List<CommonRankDomain>? Rows, string? Score, int Rank)>();
        Completed(load, answer.Task).Forget();

        // A loader answers once; a later answer is dropped.
        loader((rows, score, rank) => answer.TrySetResult((rows, score, rank)));
    }

    private async Task Completed(int load, Task<(List<CommonRankDomain>? Rows, string? Score, int Rank)> answer)
    {
        if (!await ListSpinner.Hold(this, ListSpinner.InnerRow(RankParent), MinSpinnerSeconds, () => answer) || load != _loads)
        {
            return;
        }

        var (rows, score, rank) = await answer;

        SetText(MyScoreText, score ?? string.Empty);
        SetText(MyRankText, rank.ToString(CultureInfo.InvariantCulture));
        LowerRightButton?.SetActive(ButtonNowAction is not null);
        var list = RankList;
        list.Clear();
        foreach (var child in RankParent.Children.ToArray())
        {
            SceneObject.Destroy(child);
        }

        if (rows is not { Count: > 0 })
        {
            DefaultTextController.Add(RankParent, EmptyText, true);
            return;
        }

        var shown = rows.ToArray();
        var withFourth = FourthTextStr is not null;
        list.Show(shown.Length, LineHeight > 0 ? LineHeight : RowHeight, RankItemPrefab.Instantiate, (item, index) =>
        {
            var row = shown[index];
            item.GetComponent<TimeSeedRankItemController>()?.DataInit(row, withFourth ? FourthColumn(row) : null, LineHeight);
        });
    }
}
