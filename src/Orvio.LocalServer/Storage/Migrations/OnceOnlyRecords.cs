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
        migrationBuilder.CreateKeyedTable("ad_transactions", "TransId",
            "TransId text, UserId text, AcceptedMs long");

        migrationBuilder.CreateKeyedTable("catch_runs", "UserId, RunId",
            "UserId text, RunId text, ContinueDuration int, StartMs long, LastMinute int");

        migrationBuilder.CreateKeyedTable("catch_minutes", "UserId, RunId, Minute",
            "UserId text, RunId text, Minute int, RedCarp int, GreenCarp int, CreditedMs long");

        migrationBuilder.CreateKeyedTable("focus_records", "UserId, RunId",
            "UserId text, RunId text, ContinueDuration int, RecordedMs long");
        migrationBuilder.CreateIndexOn("focus_records", "UserId, RecordedMs");

        migrationBuilder.CreateKeyedTable("bag_draws", "UserId, Kind, PhaseKey",
            "UserId text, Kind text, PhaseKey text, Rewards text, DrawnMs long");
    }
}
