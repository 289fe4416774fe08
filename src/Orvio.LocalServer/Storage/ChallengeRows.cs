using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

// The challenges: a series and its numbered rounds, who signed up for which round, and the claims.
// Days are the server's local dates, written "yyyy-MM-dd", so they compare as texts.

/// <summary>A challenge (the series of rounds) as its creator set it up.</summary>
public sealed class ChallengeSeriesRow
{
    public string ChallengeId { get; set; } = string.Empty;

    public string Code { get; set; } = string.Empty;

    public string ManagerId { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    public string Brief { get; set; } = string.Empty;

    public int ContinueMinutes { get; set; }

    public int WaitDays { get; set; }

    public int FightDays { get; set; }

    public int DelayDays { get; set; }

    public int AdmissionFee { get; set; }

    public bool AllowOpen { get; set; }

    public bool Destroyed { get; set; }

    public long CreateMs { get; set; }

    public long UpdateMs { get; set; }
}

/// <summary>One round: its days and what it took on when it was opened; sign-up runs until its first day.</summary>
public sealed class ChallengeRoundRow
{
    public string RoundId { get; set; } = string.Empty;

    public string ChallengeId { get; set; } = string.Empty;

    public int RoundNo { get; set; }

    public string StartDay { get; set; } = string.Empty;

    public string EndDay { get; set; } = string.Empty;

    public int FightDays { get; set; }

    public int ContinueMinutes { get; set; }

    public int AdmissionFee { get; set; }

    /// <summary>Deposits of members who quit, and the seeded pool: they stay in the jackpot.</summary>
    public int ForfeitPool { get; set; }

    public long CreateMs { get; set; }
}

/// <summary>A user in a round: the deposit paid, the days kept and the last day kept. The key makes a deposit once only.</summary>
public sealed class ChallengeMemberRow
{
    public string RoundId { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string ChallengeId { get; set; } = string.Empty;

    public int Deposit { get; set; }

    public int Progress { get; set; }

    public string? LastKeptDay { get; set; }

    public long JoinedMs { get; set; }
}

/// <summary>A claim of a round's principal ("base") or reward ("reward"); the key makes each once only.</summary>
public sealed class ChallengeClaimRow
{
    public string RoundId { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string Kind { get; set; } = string.Empty;

    public string Rewards { get; set; } = string.Empty;

    public long ClaimedMs { get; set; }
}

internal sealed class ChallengeSeriesConfiguration() : KeyedTable<ChallengeSeriesRow>("challenge_series", s => s.ChallengeId)
{
    protected override void ConfigureMore(EntityTypeBuilder<ChallengeSeriesRow> builder)
    {
        builder.HasIndex(s => s.Code).IsUnique();
        builder.HasIndex(s => new { s.AllowOpen, s.Destroyed, s.CreateMs });
    }
}

internal sealed class ChallengeRoundConfiguration() : KeyedTable<ChallengeRoundRow>("challenge_rounds", r => r.RoundId)
{
    protected override void ConfigureMore(EntityTypeBuilder<ChallengeRoundRow> builder)
    {
        builder.HasIndex(r => new { r.ChallengeId, r.RoundNo }).IsUnique();
    }
}

internal sealed class ChallengeMemberConfiguration() : KeyedTable<ChallengeMemberRow>("challenge_members", m => new { m.RoundId, m.UserId })
{
    protected override void ConfigureMore(EntityTypeBuilder<ChallengeMemberRow> builder)
    {
        builder.HasIndex(m => new { m.UserId, m.JoinedMs });
        builder.Property(m => m.Progress).IsConcurrencyToken();
    }
}

internal sealed class ChallengeClaimConfiguration() : KeyedTable<ChallengeClaimRow>("challenge_claims", c => new { c.RoundId, c.UserId, c.Kind });
