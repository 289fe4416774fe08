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
        migrationBuilder.CreateTable(
            name: "mail_claims",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                MailId = table.Column<string>(nullable: false),
                Rewards = table.Column<string>(nullable: false),
                ClaimedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_mail_claims", x => new { x.UserId, x.MailId }));

        migrationBuilder.CreateTable(
            name: "task_claims",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                Day = table.Column<string>(nullable: false),
                TaskId = table.Column<string>(nullable: false),
                Rewards = table.Column<string>(nullable: false),
                ClaimedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_task_claims", x => new { x.UserId, x.Day, x.TaskId }));
    }
}
