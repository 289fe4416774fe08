using System.Globalization;
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// One row of today's focus list: its text edited in place, the start control, the done mark with
/// today's count, and the fly-out when it is swiped away. A row without an item becomes one at its
/// first counted edit; the first change a row sees comes from filling it and is not counted.
/// </summary>
public sealed class TodayFocusItemController : Behaviour
{
    public const string StartTitle = "提示";
    public const string StartMessage = "是否立即开始摸此处鱼塘\n<color=#00FFFF><size=-2><时长默认为25分钟,可自行调整>";
    public const string StartSubmit = "立即行动";
    public const string CancelWhenDone = "取消";
    public const string CancelMarkDone = "仅标记完成";

    /// <summary>Minutes of a focus started from a row.</summary>
    public const int FocusMinutes = 25;

    /// <summary>How far the row flies to the right when removed, and how fast.</summary>
    public const float FlyDistance = 360f;
    public const float FlySpeed = 360f;

    /// <summary>How fast the fly-out's run counter grows: the row fades out over 1.5 s.</summary>
    public const float FadeSpeed = 240f;

    /// <summary>Opacity of the text of an item done today.</summary>
    public const float DoneTextAlpha = 0.6f;

    private Color _textColor;
    private bool _flying;
    private float _flyRun;
    private Vector2 _flyFrom;
    private string? _suggestion;
    private bool _wasFocused;

    public InputField InputText { get; set; } = null!;

    /// <summary>The start control, shown for a row with text.</summary>
    public SceneObject StartObj { get; set; } = null!;

    /// <summary>The done mark; its label shows today's focus count.</summary>
    public SceneObject EndObj { get; set; } = null!;

    public Label EndText { get; set; } = null!;

    /// <summary>The line through the text of an item done today.</summary>
    public SceneObject StrikeObj { get; set; } = null!;

    /// <summary>The part of the row that slides and flies out.</summary>
    public SceneObject TopView { get; set; } = null!;

    public CanvasGroup CanvasGroup { get; set; } = null!;

    public TodayFocusDomain? CurrentDomain { get; private set; }

    /// <summary>The list popup, or none for the suggestion row.</summary>
    public TodayFocusController? FocusController { get; private set; }

    /// <summary>Save requests seen; the first one is ignored.</summary>
    public int ChangeCount { get; private set; }

    public bool IsRemoving => _flying;

    public void DataInit(TodayFocusDomain domain, TodayFocusController focusControllerP)
    {
        ArgumentNullException.ThrowIfNull(domain);
        CurrentDomain = domain;
        FocusController = focusControllerP;
        StartObj.SetActive(false);
        EndObj.SetActive(false);
        InputText.Text = domain.Info ?? string.Empty;
        SetTaskActive();
    }

    /// <summary>A new empty row of the list: its first edit is saved.</summary>
    public void IdleInit(TodayFocusController focusControllerP)
    {
        FocusController = focusControllerP;
        ChangeCount++;
    }

    /// <summary>The suggestion row of an empty list: filled, but stored only once the user edits it.</summary>
    public void SuggestInit(string suggestion)
    {
        _suggestion = suggestion;
        InputText.Placeholder?.Text = suggestion;
        InputText.Text = suggestion;
    }

    /// <summary>Shows the start control and, for an item focused today, the mark with the count and the struck text.</summary>
    public void SetTaskActive()
    {
        StartObj.SetActive(true);
        var done = TodayCount();
        EndObj.SetActive(done > 0);
        StrikeObj.SetActive(done > 0);
        if (done > 0)
        {
            EndText.Text = done.ToString(CultureInfo.InvariantCulture);
            FitStrike();
        }

        if (InputText.TextLabel is { } label)
        {
            label.Color = done > 0 ? _textColor.WithAlpha(DoneTextAlpha) : _textColor;
        }
    }

    /// <summary>The input's change event.</summary>
    public void DataSave(string _)
    {
        if (ChangeCount++ == 0)
        {
            return;
        }

        var text = InputText.Text;
        if (CurrentDomain is { } item)
        {
            if (string.Equals(item.Info, text, StringComparison.Ordinal))
            {
                return;
            }

            TodayFocusManager.Instance.ChangeInfo(item, text);
        }
        else
        {
            CurrentDomain = TodayFocusManager.Instance.AddItem(text);
        }

        _suggestion = null;
        StartObj.SetActive(text.Length > 0);
        if (text.Length == 0)
        {
            EndObj.SetActive(false);
            StrikeObj.SetActive(false);
        }
        else if (StrikeObj.ActiveSelf)
        {
            FitStrike();
        }
    }

    /// <summary>The start control: start a 25-minute focus on the item, or mark it done.</summary>
    public void Switch()
    {
        var done = TodayCount();
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
            StartTitle,
            StartMessage,
            StartSubmit,
            StartFocus) with
        {
            CancelText = done > 0 ? CancelWhenDone : CancelMarkDone,
            OnCancel = () => MarkDone(done),
        });
    }

    /// <summary>The swipe's delete: the item leaves the store and the row flies out to the right.</summary>
    public void Remove()
    {
        if (_flying)
        {
            return;
        }

        if (CurrentDomain is { } item)
        {
            TodayFocusManager.Instance.RemoveItem(item);
        }

        // A delete offers to hide the swipe tip for good; once hidden, there is nothing left to offer.
        if (FocusController is { } list && list.TipObj.ActiveSelf)
        {
            list.CloseTip();
        }

        _flying = true;
        _flyRun = 0;
        _flyFrom = TopView.Rect.AnchoredPosition;
        InputText.DeactivateInputField();
        CanvasGroup.BlocksRaycasts = false;
    }

    protected override void Awake() => _textColor = InputText.TextLabel?.Color ?? Theme.Ink;

    protected override void OnEnable() => InputText.OnValueChanged.AddListener(DataSave);

    protected override void OnDisable() => InputText.OnValueChanged.RemoveListener(DataSave);

    protected override void Update()
    {
        KeepSuggestion();
        if (!_flying)
        {
            return;
        }

        var dt = Engine.DeltaTime;
        var target = _flyFrom + new Vector2(FlyDistance, 0);
        var position = TopView.Rect.AnchoredPosition;
        var step = FlySpeed * dt;
        var left = target.X - position.X;
        TopView.Rect.AnchoredPosition = position with { X = left <= step ? target.X : position.X + step };
        _flyRun += FadeSpeed * dt;
        CanvasGroup.Alpha = Math.Max(0f, (FlyDistance - _flyRun) / FlyDistance);
        if (Vector2.DistanceSquared(TopView.Rect.AnchoredPosition, target) < 1e-10f || CanvasGroup.Alpha <= 0f)
        {
            _flying = false;
            SceneObject.Destroy(Owner);
        }
    }

    private int TodayCount() => CurrentDomain?.GetFocusTimesToday() ?? 0;

    private void StartFocus()
    {
        var item = CurrentDomain;
        if (item is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(item.Id))
        {
            item.Id = Guid.NewGuid().ToString("D");
            TodayFocusManager.Instance.MarkUpdated();
        }

        var flower = new FlowerDomain { Title = item.Info, TodayFocusId = item.Id, ContinueMinutes = FocusMinutes };
        GlobalTempSpace.Instance.UnSelectedFlower();
        HomeController.OpenFocusPage(flower);
        FocusController?.Close();
    }

    private void MarkDone(int done)
    {
        if (done > 0 || CurrentDomain?.Id is not { Length: > 0 } id)
        {
            return;
        }

        TodayLimitManager.Instance.ChangeTodaySubjectValue(id, SubjectSpaceKeyEnum.FocusTimesToday, 1);
        SetTaskActive();
    }

    // The suggestion steps aside while the user types into its row (the hint keeps showing it)
    // and comes back when they leave it untouched.
    private void KeepSuggestion()
    {
        var focused = InputText.IsFocused;
        if (_suggestion is { } suggestion && focused != _wasFocused && CurrentDomain is null)
        {
            if (focused && InputText.Text == suggestion)
            {
                InputText.SetTextWithoutNotify(string.Empty);
            }
            else if (!focused && InputText.Text.Length == 0)
            {
                InputText.SetTextWithoutNotify(suggestion);
            }
        }

        _wasFocused = focused;
    }

    private void FitStrike()
    {
        if (InputText.TextLabel is { } label)
        {
            var width = Math.Min(label.PreferredWidth, Math.Max(0f, label.Rect.Width));
            StrikeObj.Rect.SetWidth(width > 0 ? width : label.PreferredWidth);
        }
    }
}
