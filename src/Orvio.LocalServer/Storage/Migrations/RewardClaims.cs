/*
 * Creates the mail_claims and task_claims tables, which differ in whether a day is part of the
 * key.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>The collected mail attachments and daily-task rewards, each rule a primary key.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class RewardClaims : Migration
{
    public const string Id = "20261228040000_RewardClaims";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        // No day in this key, so a mail is collected once for good.
        migrationBuilder.CreateKeyedTable("mail_claims", "UserId, MailId",
            "UserId text, MailId text, Rewards text, ClaimedMs long");

        // Day is in the key, so the same TaskId can be claimed again on another day but not twice
        // on one.
        migrationBuilder.CreateKeyedTable("task_claims", "UserId, Day, TaskId",
            "UserId text, Day text, TaskId text, Rewards text, ClaimedMs long");
    }
}
