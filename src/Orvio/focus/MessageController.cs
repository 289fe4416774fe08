using System.Globalization;
using Orvio.Social;

namespace Orvio.Focus;

/// <summary>
/// The message panel: a scrolling box that shows either the user's own activity log (the 37
/// newest lines) or a team's action log from the server. A panel set to show the activity log
/// does so whenever it is shown and follows every new line while shown; a team log shown in any
/// panel stays until the next team reply, and a reply that a newer request has replaced is dropped.
/// </summary>
public sealed class MessageController : Behaviour
{
    public const string FirstDefaultLine = "栗舟，栗舟。恒持此念，笃行证道。";
    public const string SecondDefaultLine = "愿我们都能找到人生的目标，并能为之努力奋斗。";
    public const string LoadingText = "行动日志加载中...";
    public const string EmptyTeamLogText = "小队当下还未有行动记录";
    public const string LoadFailedText = "行动日志加载失败";
    public const string NetworkFailedSuffix = "，网络不通畅";
    public const string NetworkLineFormat = "\n【{0:HH:mm}】网络连接通路不畅...";

    private const string ColourClose = "</color>";
    private const string ColourOpen = "<color=";
    private static readonly string[] _droppedColours = ["<color=yellow>", "<color=green>"];

    private bool _subscribed;
    private bool _showingDefault;
    private bool _writingOpeningLines;
    private int _logRequest;

    public Label InfoText { get; set; } = null!;

    /// <summary>The box's scroll view; vertical position 0 shows the newest line.</summary>
    public ScrollView Scrollbar { get; set; } = null!;

    /// <summary>The panel shows the activity log by itself whenever it is shown, and follows it while shown.</summary>
    public bool ShowsDefaultMsg { get; set; }

    /// <summary>The lines last shown from a list.</summary>
    public List<string> LastMsg { get; private set; } = [];

    /// <summary>Shows the newest activity-log lines, writing the two opening lines first into an empty log.</summary>
    public void ShowDefaultMsg()
    {
        // A team reply still on its way must not replace the activity log.
        _logRequest++;
        _showingDefault = true;
        var messages = MessageManager.Instance;
        var lines = messages.GetMessageTop37();
        if (lines.Count == 0)
        {
            // Writing them raises the log's refresh, which this panel may be following.
            _writingOpeningLines = true;
            try
            {
                messages.AddMessage(FirstDefaultLine, false);
                messages.AddMessage(SecondDefaultLine, false);
            }
            finally
            {
                _writingOpeningLines = false;
            }

            lines = messages.GetMessageTop37();
        }

        for (var i = 0; i < lines.Count; i++)
        {
            lines[i] = StripYellowAndGreen(lines[i]);
        }

        SetMessages(lines, string.Empty);
    }

    /// <summary>Shows the lines one under the other, then <paramref name="appendStr"/>; nothing when there is no list.</summary>
    public void SetMessages(List<string>? messages, string? appendStr)
    {
        if (messages is null)
        {
            return;
        }

        LastMsg = messages;
        SetMessages(string.Join("\n", messages) + appendStr + "\n");
    }

    /// <summary>Shows <paramref name="messages"/> as it is and, two frames later, scrolls to its end.</summary>
    public void SetMessages(string? messages)
    {
        InfoText.Text = messages ?? string.Empty;
        ScrollToNewest().Forget();
    }

    /// <summary>
    /// Fetches and shows a team's action log, newest line last. A first load says it is loading
    /// and reports an empty log or a failure; a later one keeps what is shown unless it has lines,
    /// and after a network failure shows the last good list with one network line under it.
    /// </summary>
    public async Task LoadDaoRangeLog(string? daoRangeId, bool isFirst)
    {
        var request = ++_logRequest;
        _showingDefault = false;
        if (isFirst)
        {
            SetMessages(LoadingText);
        }

        var reply = await TeamApi.Log(daoRangeId, this);
        if (IsDestroyed || request != _logRequest)
        {
            return;
        }

        if (reply.Success)
        {
            if (reply.Result!.Lines is { Count: > 0 } lines)
            {
                // The server's lines are text, never markup.
                var shown = lines.Select(static l => RichText.Escape(l)).Reverse().ToList();
                SetMessages(shown, string.Empty);
            }
            else if (isFirst)
            {
                SetMessages(EmptyTeamLogText);
            }

            return;
        }

        var networkFailure = reply.ErrorType == ResponseErrorEnum.RequestError;
        if (isFirst)
        {
            SetMessages(networkFailure ? LoadFailedText + NetworkFailedSuffix : LoadFailedText);
        }
        else if (networkFailure && LastMsg.Count > 0)
        {
            var now = Engine.PhoneClock.GetLocalNow();
            SetMessages(LastMsg, string.Format(CultureInfo.InvariantCulture, NetworkLineFormat, now));
        }
    }

    protected override void OnEnable()
    {
        if (!ShowsDefaultMsg)
        {
            return;
        }

        ShowDefaultMsg();
        if (!_subscribed)
        {
            _subscribed = true;
            EventHandler.MessageInfoRefresh += OnActivityLogChanged;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void OnActivityLogChanged()
    {
        if (_showingDefault && !_writingOpeningLines)
        {
            ShowDefaultMsg();
        }
    }

    /// <summary>
    /// The line without its yellow and green colour marks (they are meant for other boxes) and
    /// the closings that belong to them; any other colour keeps its own closing, so it never runs on.
    /// </summary>
    internal static string StripYellowAndGreen(string line)
    {
        if (!line.Contains(ColourOpen, StringComparison.Ordinal) && !line.Contains(ColourClose, StringComparison.Ordinal))
        {
            return line;
        }

        var kept = new System.Text.StringBuilder(line.Length);
        var open = new Stack<bool>();
        var i = 0;
        while (i < line.Length)
        {
            if (line[i] == '<')
            {
                var dropped = Array.Find(_droppedColours, c => string.CompareOrdinal(line, i, c, 0, c.Length) == 0);
                if (dropped is not null)
                {
                    open.Push(true);
                    i += dropped.Length;
                    continue;
                }

                if (string.CompareOrdinal(line, i, ColourClose, 0, ColourClose.Length) == 0)
                {
                    // A closing with nothing open was never a mark of ours to keep either.
                    if (open.Count == 0 || open.Pop())
                    {
                        i += ColourClose.Length;
                        continue;
                    }
                }
                else if (string.CompareOrdinal(line, i, ColourOpen, 0, ColourOpen.Length) == 0 && line.IndexOf('>', i) > 0)
                {
                    open.Push(false);
                }
            }

            kept.Append(line[i]);
            i++;
        }

        return kept.ToString();
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            _subscribed = false;
            EventHandler.MessageInfoRefresh -= OnActivityLogChanged;
        }
    }

    private async Task ScrollToNewest()
    {
        await Engine.Timers.Frames(2, DestroyToken);
        Scrollbar.VerticalNormalized = 0f;
    }
}
