using Orvio.Player;

namespace Orvio.Social;

/// <summary>
/// Writes and reads the invitations to a team, a challenge or the program itself. The shared text
/// carries the mark and a short link whose query names the kind under the business key, the share
/// code under the code key and the sharer under the resource key; the query runs from the
/// business key to the first space or line break. A copied text is outside input: anything that
/// does not read as such an invitation gives nothing.
/// </summary>
public static class InvitationText
{
    /// <summary>Every invitation carries this mark; a text without it is not one.</summary>
    public const string Mark = "【栗舟】";

    public const string LinkPath = "/jil5h";
    public const string DefaultSubject = "一起来摸鱼";
    public const string ChooserTitle = "接引道友";
    public const string AppChooserTitle = "去接引道友";
    public const string SharePlatform = "WechatSession";

    public const string TeamTitleMarker = "#DaoRangeTitle#";
    public const string TeamCodeMarker = "#DaoRangeCode#";
    public const string ChallengeTitleMarker = "#ChallengeTitle#";
    public const string ChallengeCodeMarker = "#ChallengeCode#";
    public const string UserCodeMarker = "#UserCode#";
    public const string NicknameMarker = "#栗舟#";

    /// <summary>The rule line under an invitation: 29 hyphens.</summary>
    public static readonly string Rule = new('-', 29);

    // Both start with a space and a line break, which end the link's query for the clipboard reader.
    public static readonly string TeamBody = " \n我组建了个摸鱼小队，\n快来跟我一起摸鱼，\n我们一起让这生活轻松一点。\n小队代号「" + TeamTitleMarker + "」\n" + Rule + "\n点击链接或复制后打开栗舟";

    public static readonly string ChallengeBody = " \n我发现了个好玩的摸鱼挑战，\n快来跟我一起摸鱼，\n摸鱼，我们是认真的，\n我在这里等你。\n挑战代号「" + ChallengeTitleMarker + "」\n" + Rule + "\n复制后打开栗舟";

    public const string AppBody = "\nHey，#" + NicknameMarker + "#向你发出召唤，\n加入我们，一起轻松摸鱼，\n我在这里等你，\n认真摸鱼，认真生活。\n点击链接或复制后打开栗舟";

    /// <summary>
    /// The short link of an invitation: "http://" host "/jil5h?" and the three pairs, values as
    /// they are (codes are letters and digits).
    /// </summary>
    public static string Link(string host, GlobalSettings keys, string biz, string code, string? userCode)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return "http://" + host + LinkPath + "?" + keys.BizKey + "=" + biz + "&" + keys.CodeKey + "=" + code + "&" + keys.ResourceCodeKey + "=" + userCode;
    }

    /// <summary>
    /// The invitation to a team ("d") or a challenge ("c"): the tip's title and text when a share tip
    /// was drawn, else the subject "一起来摸鱼" and the built-in text with the link. Texts are unescaped
    /// first and the outside values put in afterwards, so a title is never read as an escape.
    /// </summary>
    public static (string Subject, string Text) ForTarget(bool isTeam, string code, string? title, string? userCode, GlobalSettings keys, string host, UserTipsDomain? tip)
    {
        var titleMarker = isTeam ? TeamTitleMarker : ChallengeTitleMarker;
        if (tip is not null)
        {
            var text = RichText.Unescape(tip.Content ?? string.Empty)
                .Replace(isTeam ? TeamCodeMarker : ChallengeCodeMarker, code, StringComparison.Ordinal)
                .Replace(UserCodeMarker, userCode ?? string.Empty, StringComparison.Ordinal)
                .Replace(titleMarker, title ?? string.Empty, StringComparison.Ordinal);
            return (tip.Title ?? DefaultSubject, text);
        }

        var body = RichText.Unescape(isTeam ? TeamBody : ChallengeBody).Replace(titleMarker, title ?? string.Empty, StringComparison.Ordinal);
        return (DefaultSubject, Mark + Link(host, keys, isTeam ? DeepLink.TeamType : DeepLink.ChallengeType, code, userCode) + body);
    }

    /// <summary>The invitation to the program itself, from a share tip or the built-in text with the user's code and nickname.</summary>
    public static (string Subject, string Text) ForApp(string? userCode, string? nickname, GlobalSettings keys, string host, UserTipsDomain? tip)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (tip is not null)
        {
            var text = RichText.Unescape(tip.Content ?? string.Empty)
                .Replace(UserCodeMarker, userCode ?? string.Empty, StringComparison.Ordinal)
                .Replace(NicknameMarker, nickname ?? string.Empty, StringComparison.Ordinal);
            return (tip.Title ?? DefaultSubject, text);
        }

        var body = RichText.Unescape(AppBody).Replace(NicknameMarker, nickname ?? string.Empty, StringComparison.Ordinal);
        return (DefaultSubject, Mark + "http://" + host + LinkPath + "?" + keys.ResourceCodeKey + "=" + userCode + body);
    }

    /// <summary>
    /// Opens the share sheet with the invitation to a team or a challenge (a fresh share tip drawn
    /// each time). With <paramref name="report"/> the share is also reported, with the sharer's code.
    /// </summary>
    public static void Share(bool isTeam, string? code, string? title, bool report)
    {
        var user = PlayerManager.Instance.BaseData;
        var keys = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        var tip = UserTipsManager.Instance.GetRandomTipObj(isTeam ? UserTipsEnum.DaoRangeShareTips : UserTipsEnum.ChallengeShareTips);
        var (subject, text) = ForTarget(isTeam, code ?? string.Empty, title, user?.Code, keys, Settings.Build.ShortLinkHost, tip);
        var services = GameEngine.Current.Services;
        services.Share.ShareText(subject, text, ChooserTitle);
        if (report)
        {
            services.Attribution.ReportShare(user?.Code ?? string.Empty, SharePlatform);
        }
    }

    /// <summary>Opens the share sheet with the invitation to the program and reports the share.</summary>
    public static void ShareApp()
    {
        var user = PlayerManager.Instance.BaseData;
        var keys = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        var tip = UserTipsManager.Instance.GetRandomTipObj(UserTipsEnum.ShareTips);
        var (subject, text) = ForApp(user?.Code, user?.Nickname, keys, Settings.Build.ShortLinkHost, tip);
        var services = GameEngine.Current.Services;
        services.Share.ShareText(subject, text, AppChooserTitle);
        services.Attribution.ReportShare(user?.Code ?? string.Empty, SharePlatform);
    }

    /// <summary>The fixed scheme and host put before a copied query, so it reads like any other link.</summary>
    public const string LinkPrefix = "orvio-copy://invitation?";

    private static readonly char[] _queryEnds = [' ', '\n', '\r'];

    /// <summary>
    /// The query of a copied invitation: from the first occurrence of <paramref name="bizKey"/>
    /// (ordinal) up to the first space or line break. Null when the text is blank, lacks the mark or
    /// the key, or the query is not followed by a space or a line break.
    /// </summary>
    public static string? FindQuery(string? text, string? bizKey)
    {
        if (string.IsNullOrWhiteSpace(text) || string.IsNullOrEmpty(bizKey) || !text.Contains(Mark, StringComparison.Ordinal))
        {
            return null;
        }

        // The link's own query key first, so that a host or a mark holding the key's letters cannot
        // shift the start; a bare query copied on its own is read from the key as before.
        var linked = text.IndexOf("?" + bizKey + "=", StringComparison.Ordinal);
        var start = linked >= 0 ? linked + 1 : text.IndexOf(bizKey, StringComparison.Ordinal);
        if (start < 0)
        {
            return null;
        }

        var rest = text[start..];
        var end = rest.IndexOfAny(_queryEnds);
        if (end < 0)
        {
            return null;
        }

        var query = rest[..end];
        return string.IsNullOrWhiteSpace(query) ? null : query;
    }

    /// <summary>The copied invitation as a link for the deep-link reader, or null when the text is no invitation.</summary>
    public static string? ToLink(string? text, string? bizKey) =>
        FindQuery(text, bizKey) is { } query ? LinkPrefix + query : null;

    /// <summary>
    /// Reads a copied invitation whole: the link (its type and values) and the share code under
    /// <paramref name="codeKey"/> (null when missing or not a code). False when the text is no invitation.
    /// </summary>
    public static bool TryRead(string? text, string? bizKey, string? codeKey, out DeepLink link, out string? code)
    {
        link = null!;
        code = null;
        if (DeepLink.Parse(ToLink(text, bizKey), bizKey) is not { } read)
        {
            return false;
        }

        link = read;
        if (!string.IsNullOrEmpty(codeKey) && read.Values.TryGetValue(codeKey, out var value) && DeepLink.IsValidCode(value))
        {
            code = value;
        }

        return true;
    }
}
