using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The picker of a reminder's months or days: one toggle per number, the current picks
/// preselected; confirming answers the numbers that are on, in order, joined by "、".
/// </summary>
public sealed class TimeAssignController : PopupBehaviour
{
    public const string MonthTitle = "指定月份 - ";
    public const string DayTitle = "指定日期 - ";
    public const string SolarWord = "公历";
    public const string LunarWord = "农历";

    public Label? Title { get; set; }

    /// <summary>The items' parent.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>Builds one item under the content: a toggle named by its number with its label.</summary>
    public Func<SceneObject, string, string, Toggle>? ItemPrefab { get; set; }

    private Action<string?>? _callback;

    public void DataInit(string? isSelected, bool isSolarCalendar, bool isMonth, IReadOnlyList<KeyValuePair<int, string>> items, Action<string?> callbackAction)
    {
        ArgumentNullException.ThrowIfNull(items);
        _callback = callbackAction;
        if (Title is not null)
        {
            Title.Text = (isMonth ? MonthTitle : DayTitle) + (isSolarCalendar ? SolarWord : LunarWord);
        }

        if (Content is null || ItemPrefab is null)
        {
            return;
        }

        Content.DestroyChildren();
        var selected = (isSelected ?? string.Empty).Split(MathUtils.Separate);
        foreach (var (number, label) in items)
        {
            var name = number.ToString(CultureInfo.InvariantCulture);
            var toggle = ItemPrefab(Content, name, label);
            toggle.SetIsOnWithoutNotify(selected.Contains(name));
        }
    }

    /// <summary>Closes and answers the numbers that are on (the empty text when none is).</summary>
    public void Confirm()
    {
        var picked = Content is null
            ? string.Empty
            : string.Join(MathUtils.Separate, Content.Children
                .Select(c => c.GetComponent<Toggle>())
                .Where(t => t is { IsOn: true })
                .Select(t => t!.Owner.Name));
        Answer(picked);
    }

    /// <summary>Closes and answers none.</summary>
    public void Cancel() => Answer(null);

    protected override void Awake()
    {
        base.Awake();

        // Closed by the back key or a background tap: the same as cancelling.
        if (Popup is not null)
        {
            Popup.Closing += () => Take()?.Invoke(null);
        }
    }

    private Action<string?>? Take()
    {
        var callback = _callback;
        _callback = null;
        return callback;
    }

    private void Answer(string? value)
    {
        var callback = Take();
        Popup?.Close();
        callback?.Invoke(value);
    }
}
