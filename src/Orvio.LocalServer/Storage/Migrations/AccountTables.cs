/*
 * Creates the feedback and bind_rewards tables through the shared TableShapes helpers when EF Core
 * applies this migration.
 */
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
        migrationBuilder.CreateKeyedTable("feedback", "Id",
            "Id text, UserId text, Day text, Slot int, Content text, Link text?, Reply text?, CreateTimeMs long, "
            + "UpdateTimeMs long");
        // Allows one row per user, day and slot, so of two racing inserts for the same slot the
        // second fails.
        migrationBuilder.CreateIndexOn("feedback", "UserId, Day, Slot", unique: true);
        migrationBuilder.CreateIndexOn("feedback", "UserId, CreateTimeMs");

        // UserId alone is the key, so the database refuses a second row for the same account.
        migrationBuilder.CreateKeyedTable("bind_rewards", "UserId",
            "UserId text, Rewards text, GrantedMs long");
    }
}
