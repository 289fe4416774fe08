using System.Globalization;
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The battle report (catalogue value <see cref="GlobalPrefabEnum.BattleMessagePrefab"/>): a fight
/// the server already decided. A caller either replays steps one by one (<see cref="SetOurPartInfo"/>,
/// <see cref="OutPutToOurPart"/>, <see cref="AddMessage"/> ..., then <see cref="SetEnd"/>) or hands
/// over finished lines with <see cref="SetInfo"/>. Names, props and lines come from the server and
/// are shown as plain text.
/// </summary>
public sealed class MessageBattlePopup : Behaviour
{
    public const string OurNameFormat = "<color=#67FFF5>{0}</color>  <size=-1>Lv.{1}";
    public const string EnemyNameFormat = "<size=-1>Lv.{0}</size> <color=#FFBE4D>{1}</color>";
    public const string BloodFormat = "{0} / {1}";
    public const int LinePauseMs = 917;
    public const int FailureMarkDelayMs = 1500;
    public const double AnswerDelaySeconds = 0.2;
    public const string LinesTitle = "探索战报";

    // The floating text's flight, in the design's pixels (y grows downward).
    private const float FloatRise = 20f;
    private const float FloatTop = 50f;

    private readonly UiEvent _onSubmit = new();
    private readonly UiEvent _onCancel = new();

    public Label Message { get; set; } = null!;

    public ScrollView Scrollbar { get; set; } = null!;

    public SceneObject SubmitButton { get; set; } = null!;

    public Label SubmitButtonText { get; set; } = null!;

    public SceneObject CancelButton { get; set; } = null!;

    public Label CancelButtonText { get; set; } = null!;

    public Label OurNameText { get; set; } = null!;

    public Label OurBloodText { get; set; } = null!;

    public Image OurBloodSlicedImage { get; set; } = null!;

    public Label OurPropsText { get; set; } = null!;

    public Label OurFloaterText { get; set; } = null!;

    public SceneObject OurFailureObj { get; set; } = null!;

    public Image OurPicture { get; set; } = null!;

    public Label EnemyNameText { get; set; } = null!;

    public Label EnemyBloodText { get; set; } = null!;

    public Image EnemyBloodSlicedImage { get; set; } = null!;

    public Label EnemyPropsText { get; set; } = null!;

    public Label EnemyFloaterText { get; set; } = null!;

    public SceneObject EnemyFailureObj { get; set; } = null!;

    public Image EnemyPicture { get; set; } = null!;

    public Popup Popup { get; private set; } = null!;

    /// <summary>The two sides' panels: a report handed over as lines (an exploration) has no sides to show.</summary>
    public SceneObject? Sides { get; set; }

    public Label? TitleText { get; set; }

    public TimeMateSimpleDomain? OurPartMate { get; private set; }

    public TimeMateSimpleDomain? EnemyPartMate { get; private set; }

    public int OurNowBlood { get; private set; }

    public int EnemyNowBlood { get; private set; }

    /// <summary>The report so far, one line each.</summary>
    public string Content { get; private set; } = string.Empty;

    /// <summary>The end buttons have been set.</summary>
    public bool IsEnded { get; private set; }

    public void SetOurPartInfo(TimeMateSimpleDomain? mate)
    {
        mate ??= new TimeMateSimpleDomain();
        OurPartMate = mate;
        OurNowBlood = mate.Blood;
        OurNameText.Text = string.Format(CultureInfo.InvariantCulture, OurNameFormat, RichText.Escape(mate.Name), mate.Level);
        OurPicture.Sprite = TimeMatePicture.Of(mate.UserId);
        ShowSide(mate, OurBloodText, OurBloodSlicedImage, OurPropsText);
    }

    public void SetEnemyPartInfo(TimeMateSimpleDomain? mate)
    {
        mate ??= new TimeMateSimpleDomain();
        EnemyPartMate = mate;
        EnemyNowBlood = mate.Blood;
        EnemyNameText.Text = string.Format(CultureInfo.InvariantCulture, EnemyNameFormat, mate.Level, RichText.Escape(mate.Name));
        EnemyPicture.Sprite = TimeMatePicture.Of(mate.UserId);
        ShowSide(mate, EnemyBloodText, EnemyBloodSlicedImage, EnemyPropsText);
    }

    /// <summary>Appends one report line and scrolls to it a few frames later, once the layout has grown.</summary>
    public void AddMessage(string? msg)
    {
        Append(msg);
        ScrollToEnd().Forget();
    }

    public void OutPutToOurPart(BattleDetailDomain detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        OurNowBlood = Apply(detail, OurNowBlood, OurPartMate?.Blood ?? 0, OurFloaterText, OurBloodText, OurBloodSlicedImage, OurFailureObj);
    }

    public void OutPutToEnemyPart(BattleDetailDomain detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        EnemyNowBlood = Apply(detail, EnemyNowBlood, EnemyPartMate?.Blood ?? 0, EnemyFloaterText, EnemyBloodText, EnemyBloodSlicedImage, EnemyFailureObj);
    }

    /// <summary>The fill of a life bar: the share left, never below 0 or above 1, and empty (never NaN) for a side without life.</summary>
    public static float BarFill(int left, int full)
    {
        if (full <= 0)
        {
            return 0f;
        }

        var share = Math.Min(1f, left / (float)full);
        return float.IsFinite(share) ? Math.Clamp(share, 0f, 1f) : 0f;
    }

    /// <summary>The floating text rises, holds, rises further as it fades, and drops back: 1.17 s in all.</summary>
    public void FlyToText(Label graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        Fly(graphic).Forget();
    }

    /// <summary>Reveals <paramref name="pMessage"/> line by line (a pause after each line that is not blank), then shows the end buttons; returns at once.</summary>
    public void SetInfo(IReadOnlyList<string?>? pMessage, string? pSubmitButtonText, Action? pOnSubmit, string? pCancelButtonText, Action? pOnCancel)
    {
        if (OurPartMate is null && EnemyPartMate is null)
        {
            Sides?.SetActive(false);
            if (TitleText is not null)
            {
                TitleText.Text = LinesTitle;
            }
        }

        Reveal(pMessage ?? [], pSubmitButtonText, pOnSubmit, pCancelButtonText, pOnCancel).Forget();
    }

    /// <summary>Shows the end buttons whose text is not blank and keeps their actions.</summary>
    public void SetEnd(string? pSubmitButtonText, Action? pOnSubmit, string? pCancelButtonText, Action? pOnCancel)
    {
        if (pOnSubmit is not null)
        {
            _onSubmit.AddListener(pOnSubmit);
        }

        if (pOnCancel is not null)
        {
            _onCancel.AddListener(pOnCancel);
        }

        ShowButton(SubmitButton, SubmitButtonText, pSubmitButtonText);
        ShowButton(CancelButton, CancelButtonText, pCancelButtonText);
        IsEnded = true;
    }

    /// <summary>Closes the report; the submit listeners run 200 ms later.</summary>
    public void Submit() => Popup.CloseWithAnswer(_onSubmit.Invoke, AnswerDelaySeconds);

    public void Cancel() => Popup.CloseWithAnswer(_onCancel.Invoke, AnswerDelaySeconds);

    protected override void Awake()
    {
        Popup = Owner.GetComponent<Popup>() ?? Owner.AddComponent<Popup>();
        SubmitButton.SetActive(false);
        CancelButton.SetActive(false);
        OurFailureObj.SetActive(false);
        EnemyFailureObj.SetActive(false);
        OurFloaterText.Alpha = 0f;
        EnemyFloaterText.Alpha = 0f;
    }

    private static void ShowSide(TimeMateSimpleDomain mate, Label blood, Image bar, Label props)
    {
        blood.Text = string.Format(CultureInfo.InvariantCulture, BloodFormat, mate.Blood, mate.Blood);
        bar.FillAmount = mate.Blood > 0 ? 1f : 0f;
        props.Text = RichText.Escape(mate.Props);
    }

    private int Apply(BattleDetailDomain detail, int now, int full, Label floater, Label blood, Image bar, SceneObject failure)
    {
        if (!string.IsNullOrWhiteSpace(detail.FloaterText))
        {
            floater.Text = RichText.Escape(detail.FloaterText);
            FlyToText(floater);
        }

        if (detail.Hurt <= 0)
        {
            return now;
        }

        // The life left is shown as it is, below zero too; only the bar stops at empty.
        var left = now - detail.Hurt;
        blood.Text = string.Format(CultureInfo.InvariantCulture, BloodFormat, left, full);
        bar.FillAmount = BarFill(left, full);
        if (left <= 0)
        {
            Invoke(() => failure.SetActive(true), FailureMarkDelayMs / 1000.0);
        }

        return left;
    }

    private async Task Fly(Label graphic)
    {
        graphic.Alpha = 0f;
        var holder = graphic.Owner.Parent ?? graphic.Owner;
        var start = holder.Rect.AnchoredPosition;
        await Task.WhenAll(
            holder.MoveTo(start - new Vector2(0, FloatRise), 0.07f).Completion,
            graphic.FadeTo(1f, 0.07f).Completion);
        await Delay(900);
        await Task.WhenAll(
            holder.MoveTo(start - new Vector2(0, FloatTop), 0.1f).Completion,
            graphic.FadeTo(0f, 0.1f).Completion);
        await holder.MoveTo(start, 0.1f).Completion;
    }

    private async Task Reveal(IReadOnlyList<string?> lines, string? submitText, Action? onSubmit, string? cancelText, Action? onCancel)
    {
        Content = string.Empty;
        foreach (var line in lines)
        {
            Append(line);
            await ScrollToEnd();
            if (!string.IsNullOrWhiteSpace(line))
            {
                await Delay(LinePauseMs);
            }
        }

        SetEnd(submitText, onSubmit, cancelText, onCancel);
    }

    private void Append(string? msg)
    {
        Content = Content + msg + "\n";

        // The last line break would leave an empty line under the newest one.
        Message.Text = RichText.Escape(Content.TrimEnd('\n'));
    }

    // The newest line is at the bottom: 0 there.
    private async Task ScrollToEnd()
    {
        await Engine.Timers.Frames(3, DestroyToken);
        Scrollbar.VerticalNormalized = 0f;
    }

    private static void ShowButton(SceneObject button, Label label, string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        label.Text = text;
        button.SetActive(true);
    }
}
