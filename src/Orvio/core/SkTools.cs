namespace Orvio.Core;

/// <summary>
/// The two login credentials the server hands out in reply headers: the bearer token ("tk"),
/// sent back in "Authorization", and the signing header ("st"), from which the signing value
/// of every request signature is derived. Both are held in memory and, encrypted under the
/// credentials' password, in the save file, so they survive restarts. The signing value itself
/// exists only in memory.
/// </summary>
public sealed class SkTools : Singleton<SkTools>
{
    /// <summary>Save-file key of the raw signing header, as received.</summary>
    public const string StKey = "static_new";

    /// <summary>Save-file key of the bearer token, without its prefix.</summary>
    public const string TkKey = "table_key";

    private const string BearerPrefix = "Bearer ";
    private const int PieceCount = 7;
    private const int SelectorIndex = 2;

    // The six non-selector pieces, in the order each selector letter joins them; the server uses the same.
    private static readonly int[] _orderA = [0, 1, 3, 4, 5, 6];
    private static readonly int[] _orderB = [6, 5, 4, 3, 1, 0];
    private static readonly int[] _orderC = [1, 3, 5, 0, 4, 6];

    private string? _mSt;
    private string? _mTk;

    // What the save file holds (or was last given), so an unchanged credential is not encrypted
    // and written again: each write costs a key derivation.
    private string? _storedSt;
    private string? _storedTk;
    private string? _lastSt;

    /// <summary>The signing value derived from the last signing header; null while none could be derived.</summary>
    public string? St
    {
        get => _mSt;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                return;
            }

            _lastSt = value;
            _mSt = GetSt1(value);

            // Kept even when nothing could be derived from it: the next header may replace it.
            if (value != _storedSt && Store(StKey, value))
            {
                _storedSt = value;
            }
        }
    }

    /// <summary>"Bearer " followed by the token held ("Bearer " alone while none is held); a new token is stored.</summary>
    public string Tk
    {
        get => BearerPrefix + _mTk;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                return;
            }

            _mTk = value;
            if (value != _storedTk && Store(TkKey, value))
            {
                _storedTk = value;
            }
        }
    }

    /// <summary>True while a bearer token is held.</summary>
    internal bool HasToken => !string.IsNullOrEmpty(_mTk);

    private static string Ps => Settings.CredentialPassword;

    /// <summary>Takes the credentials of a successful reply: "st" whenever it is not blank, "tk" when it is not blank and new.</summary>
    public void FindResponse(IReadOnlyDictionary<string, string> headers)
    {
        ArgumentNullException.ThrowIfNull(headers);
        var st = ReplyHeaders.Find(headers, "st");
        if (!string.IsNullOrWhiteSpace(st))
        {
            St = st;
        }

        var tk = ReplyHeaders.Find(headers, "tk");
        if (!string.IsNullOrWhiteSpace(tk) && tk != _mTk)
        {
            Tk = tk;
        }
    }

    /// <summary>Counts the reloads: a reply to a request sent before the last one belongs to the account that was left.</summary>
    public int Generation { get; private set; }

    /// <summary>Forgets both credentials and reads again whatever the save file now holds.</summary>
    public void ReloadKey()
    {
        Generation++;
        _mTk = null;
        _mSt = null;
        _storedSt = null;
        _storedTk = null;
        _lastSt = null;
        Init();
    }

    /// <summary>The signing value of a signing header; null for a blank one or one it cannot be derived from (logged).</summary>
    public string? GetSt1(string? tmp)
    {
        if (string.IsNullOrWhiteSpace(tmp))
        {
            return null;
        }

        string[] items = [];
        try
        {
            items = Base64Helper.Base64Decode(tmp).Split('_');
            return GetSt(items);
        }
        catch (Exception exception) when (exception is FormatException or ArgumentException)
        {
            // The selector letter and the error only: the pieces are the secret.
            var selector = items.Length > SelectorIndex ? items[SelectorIndex] : string.Empty;
            Engine.Log.Error("未知的锁类型" + selector + "," + exception.Message);
            return null;
        }
    }

    /// <summary>The six pieces other than the selector (index 2), joined in the order the selector letter picks.</summary>
    /// <exception cref="ArgumentException">Fewer than seven pieces.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A selector other than "a", "b" or "c".</exception>
    public static string GetSt(string[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Length < PieceCount)
        {
            throw new ArgumentException($"The signing header has {items.Length} pieces, not {PieceCount}.", nameof(items));
        }

        var order = items[SelectorIndex] switch
        {
            "a" => _orderA,
            "b" => _orderB,
            "c" => _orderC,
            var other => throw new ArgumentOutOfRangeException(nameof(items), other, "Unknown selector letter."),
        };
        return string.Concat(order.Select(i => items[i]));
    }

    /// <summary>Every credential text held, for keeping them out of log lines.</summary>
    internal IEnumerable<string> Secrets()
    {
        foreach (var secret in (string?[])[_mTk, _storedTk, _mSt, _lastSt, _storedSt])
        {
            if (!string.IsNullOrEmpty(secret))
            {
                yield return secret;
            }
        }
    }

    protected override void Init()
    {
        var st = Read(StKey);
        if (st is not null)
        {
            _storedSt = st;
            _lastSt = st;
            _mSt = GetSt1(st);
        }

        var tk = Read(TkKey);
        if (tk is not null)
        {
            _storedTk = tk;
            _mTk = tk;
        }
    }

    // A stored credential that cannot be read counts as absent: the next successful reply brings new ones.
    private string? Read(string key)
    {
        var result = SaveStore.Instance.File.LoadEncrypted(key, Ps, out var text);
        if (result.Succeeded)
        {
            return string.IsNullOrWhiteSpace(text) ? null : text;
        }

        if (result.Error != SaveFileError.NotFound)
        {
            Engine.Log.Error($"{key} could not be read from the save file ({result.Error}); it counts as absent.");
        }

        return null;
    }

    private static bool Store(string key, string text)
    {
        var store = SaveStore.Instance;
        var result = store.File.SaveEncrypted(key, text, Ps);
        if (result.Succeeded)
        {
            return true;
        }

        if (result.Exception is { } exception)
        {
            // Told to the user like any failed store write, once per fault.
            store.ReportEncodeFailure(key, exception);
        }
        else
        {
            store.Engine.Log.Error($"{key} could not be saved: {result.Error}");
        }

        return false;
    }
}
