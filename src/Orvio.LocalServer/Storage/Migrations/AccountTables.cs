using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>The users' feedback with its replies, and the once-per-account binding reward.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class AccountTables : Migration
{
    public const string Id = "20261228050000_AccountTables";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateTable(
            name: "feedback",
            columns: table => new
            {
                Id = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                Day = table.Column<string>(nullable: false),
                Slot = table.Column<int>(nullable: false),
                Content = table.Column<string>(nullable: false),
                Link = table.Column<string>(nullable: true),
                Reply = table.Column<string>(nullable: true),
                CreateTimeMs = table.Column<long>(nullable: false),
                UpdateTimeMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_feedback", x => x.Id));
        migrationBuilder.CreateIndex(name: "IX_feedback_UserId_Day_Slot", table: "feedback", columns: ["UserId", "Day", "Slot"], unique: true);
        migrationBuilder.CreateIndex(name: "IX_feedback_UserId_CreateTimeMs", table: "feedback", columns: ["UserId", "CreateTimeMs"]);

        migrationBuilder.CreateTable(
            name: "bind_rewards",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                Rewards = table.Column<string>(nullable: false),
                GrantedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_bind_rewards", x => x.UserId));
    }
}
