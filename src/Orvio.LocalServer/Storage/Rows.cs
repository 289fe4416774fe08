namespace Orvio.LocalServer.Storage;

// Table rows. Times are Unix milliseconds (UTC) so that both databases store, compare and index them alike.

/// <summary>One account.</summary>
public sealed class UserRow : AccountFields
{
    public long CreateTimeMs { get; set; }

    public long UpdateTimeMs { get; set; }

    public long LastActiveMs { get; set; }
}

/// <summary>One login. The bearer token itself is not kept, only its hash, so a copied database logs nobody in by token.</summary>
public sealed class SessionRow
{
    public string TokenHash { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string SigningHeader { get; set; } = string.Empty;

    public string SigningValue { get; set; } = string.Empty;

    public long CreateTimeMs { get; set; }
}

/// <summary>One feature's state of one user, as a JSON document; <see cref="Version"/> guards it against lost updates.</summary>
public sealed class UserFeatureRow
{
    public string UserId { get; set; } = string.Empty;

    public string Feature { get; set; } = string.Empty;

    public string Json { get; set; } = string.Empty;

    public int Version { get; set; }
}

/// <summary>State every user shares (catalogues, public lists), as a JSON document per feature.</summary>
public sealed class SharedFeatureRow
{
    public string Feature { get; set; } = string.Empty;

    public string Json { get; set; } = string.Empty;

    public int Version { get; set; }
}

/// <summary>A rewarded-video transaction id taken as proof of a watched video; the key makes it once only.</summary>
public sealed class AdTransactionRow
{
    public string TransId { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public long AcceptedMs { get; set; }
}

/// <summary>A catch run (one focus phase), remembered for good.</summary>
public sealed class CatchRunRow
{
    public string UserId { get; set; } = string.Empty;

    public string RunId { get; set; } = string.Empty;

    public int ContinueDuration { get; set; }

    /// <summary>When the run began on the server's clock, as far as the server lets it claim.</summary>
    public long StartMs { get; set; }

    public int LastMinute { get; set; }
}

/// <summary>One acknowledged catch minute of a run; the key makes each minute count once.</summary>
public sealed class CatchMinuteRow
{
    public string UserId { get; set; } = string.Empty;

    public string RunId { get; set; } = string.Empty;

    public int Minute { get; set; }

    public int RedCarp { get; set; }

    public int GreenCarp { get; set; }

    public long CreditedMs { get; set; }
}

/// <summary>The focus record of a run; the key makes it once only.</summary>
public sealed class FocusRecordRow
{
    public string UserId { get; set; } = string.Empty;

    public string RunId { get; set; } = string.Empty;

    public int ContinueDuration { get; set; }

    /// <summary>When the server took the record: the phase had ended by then.</summary>
    public long RecordedMs { get; set; }
}

/// <summary>A lucky-bag draw: <see cref="Kind"/> "normal" is keyed by the phase's start time, "rare" by the focus record's run.</summary>
public sealed class BagDrawRow
{
    public string UserId { get; set; } = string.Empty;

    public string Kind { get; set; } = string.Empty;

    public string PhaseKey { get; set; } = string.Empty;

    public string Rewards { get; set; } = string.Empty;

    public long DrawnMs { get; set; }
}
