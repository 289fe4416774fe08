/*
 * Creates the won_rewards table with EF Core's own CreateTable and CreateIndex calls rather than
 * the TableShapes helpers, keeping the same PK_ and IX_ naming.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>The won rewards each user was granted, listed newest first by user and time.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class WonRewards : Migration
{
    public const string Id = "20261228090000_WonRewards";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        // No column type is given, so each provider maps string and long itself and one migration
        // serves both SQLite and PostgreSQL.
        migrationBuilder.CreateTable(
            name: "won_rewards",
            columns: table => new
            {
                Id = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                BizCode = table.Column<string>(nullable: false),
                RewardContent = table.Column<string>(nullable: false),
                Status = table.Column<string>(nullable: false),
                WinTimeMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_won_rewards", x => x.Id));
        // The index is ascending, but a database can read it backwards, which gives one user's
        // rewards newest first without a sort.
        migrationBuilder.CreateIndex(name: "IX_won_rewards_UserId_WinTimeMs", table: "won_rewards", columns: ["UserId", "WinTimeMs"]);
    }
}
