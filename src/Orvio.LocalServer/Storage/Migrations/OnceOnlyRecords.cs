using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>
/// The once-only records as tables of their own, each rule a primary key: ad transaction ids,
/// catch runs and their minutes, focus records and lucky-bag draws.
/// </summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class OnceOnlyRecords : Migration
{
    public const string Id = "20261227230000_OnceOnlyRecords";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateTable(
            name: "ad_transactions",
            columns: table => new
            {
                TransId = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                AcceptedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_ad_transactions", x => x.TransId));

        migrationBuilder.CreateTable(
            name: "catch_runs",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                RunId = table.Column<string>(nullable: false),
                ContinueDuration = table.Column<int>(nullable: false),
                StartMs = table.Column<long>(nullable: false),
                LastMinute = table.Column<int>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_catch_runs", x => new { x.UserId, x.RunId }));

        migrationBuilder.CreateTable(
            name: "catch_minutes",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                RunId = table.Column<string>(nullable: false),
                Minute = table.Column<int>(nullable: false),
                RedCarp = table.Column<int>(nullable: false),
                GreenCarp = table.Column<int>(nullable: false),
                CreditedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_catch_minutes", x => new { x.UserId, x.RunId, x.Minute }));

        migrationBuilder.CreateTable(
            name: "focus_records",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                RunId = table.Column<string>(nullable: false),
                ContinueDuration = table.Column<int>(nullable: false),
                RecordedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_focus_records", x => new { x.UserId, x.RunId }));
        migrationBuilder.CreateIndex(name: "IX_focus_records_UserId_RecordedMs", table: "focus_records", columns: ["UserId", "RecordedMs"]);

        migrationBuilder.CreateTable(
            name: "bag_draws",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                Kind = table.Column<string>(nullable: false),
                PhaseKey = table.Column<string>(nullable: false),
                Rewards = table.Column<string>(nullable: false),
                DrawnMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_bag_draws", x => new { x.UserId, x.Kind, x.PhaseKey }));
    }
}
