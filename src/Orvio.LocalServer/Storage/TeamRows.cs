using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>One team. The share code is unique; the camp lists public teams by vitality, newest first among equals.</summary>
public sealed class TeamRow
{
    public string Id { get; set; } = string.Empty;

    public string Code { get; set; } = string.Empty;

    public string ManagerId { get; set; } = string.Empty;

    public string Manager { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    public string Brief { get; set; } = string.Empty;

    public int ContinueMinutes { get; set; }

    public int ParticipantCount { get; set; }

    public int VitalValue { get; set; }

    public int Level { get; set; }

    public bool AllowOpen { get; set; }

    /// <summary>Listed in the camp: allowed by the manager and enough members.</summary>
    public bool HasOpen { get; set; }

    public long CreateTimeMs { get; set; }

    public long UpdateTimeMs { get; set; }
}

/// <summary>A member of a team; the key makes a join once only. The action count ranks the members board.</summary>
public sealed class TeamMemberRow
{
    public string TeamId { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public int ActionCount { get; set; }

    public long JoinedMs { get; set; }
}

/// <summary>A member's focus minutes for a team in one month ("yyyyMM"), which rank the month board.</summary>
public sealed class TeamMonthScoreRow
{
    public string TeamId { get; set; } = string.Empty;

    public string Month { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public int Score { get; set; }
}

/// <summary>A member's focus credited to a team on one day; the key keeps it to once a day.</summary>
public sealed class TeamDayRow
{
    public string TeamId { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    public string Day { get; set; } = string.Empty;
}

/// <summary>One line of a team's action log, as it happened.</summary>
public sealed class TeamEventRow
{
    public string TeamId { get; set; } = string.Empty;

    public long AtMs { get; set; }

    public string UserId { get; set; } = string.Empty;

    public string Kind { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;
}

public sealed class TeamRowConfiguration() : KeyedTable<TeamRow>("teams", t => t.Id)
{
    protected override void ConfigureMore(EntityTypeBuilder<TeamRow> builder)
    {
        builder.HasIndex(t => t.Code).IsUnique();
        builder.HasIndex(t => new { t.HasOpen, t.VitalValue, t.CreateTimeMs });
        builder.Property(t => t.ParticipantCount).IsConcurrencyToken();
    }
}

public sealed class TeamMemberRowConfiguration() : KeyedTable<TeamMemberRow>("team_members", m => new { m.TeamId, m.UserId })
{
    protected override void ConfigureMore(EntityTypeBuilder<TeamMemberRow> builder)
    {
        builder.HasIndex(m => new { m.UserId, m.JoinedMs });
        builder.HasIndex(m => new { m.TeamId, m.ActionCount });
    }
}

public sealed class TeamMonthScoreRowConfiguration() : KeyedTable<TeamMonthScoreRow>("team_month_scores", s => new { s.TeamId, s.Month, s.UserId })
{
    protected override void ConfigureMore(EntityTypeBuilder<TeamMonthScoreRow> builder)
    {
        builder.HasIndex(s => new { s.TeamId, s.Month, s.Score });
    }
}

public sealed class TeamDayRowConfiguration() : KeyedTable<TeamDayRow>("team_days", d => new { d.TeamId, d.UserId, d.Day });

public sealed class TeamEventRowConfiguration() : KeyedTable<TeamEventRow>("team_events", e => new { e.TeamId, e.AtMs, e.UserId, e.Kind });
