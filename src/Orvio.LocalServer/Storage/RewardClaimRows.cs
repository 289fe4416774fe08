using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>A mail's attachment, collected; the key makes it once only, also for requests running at the same time.</summary>
public sealed class MailClaimRow
{
    public string UserId { get; set; } = string.Empty;

    public string MailId { get; set; } = string.Empty;

    public string Rewards { get; set; } = string.Empty;

    public long ClaimedMs { get; set; }
}

/// <summary>A daily task's reward, collected; the key makes it once per task and day.</summary>
public sealed class TaskClaimRow
{
    public string UserId { get; set; } = string.Empty;

    /// <summary>The server's local date of the task, "yyyyMMdd".</summary>
    public string Day { get; set; } = string.Empty;

    public string TaskId { get; set; } = string.Empty;

    public string Rewards { get; set; } = string.Empty;

    public long ClaimedMs { get; set; }
}

public sealed class MailClaimRowConfiguration() : KeyedTable<MailClaimRow>("mail_claims", c => new { c.UserId, c.MailId });

public sealed class TaskClaimRowConfiguration() : KeyedTable<TaskClaimRow>("task_claims", c => new { c.UserId, c.Day, c.TaskId });
