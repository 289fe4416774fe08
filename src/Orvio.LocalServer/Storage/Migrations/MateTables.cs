/*
 * Creates the mate_players and time_secrets tables with the indexes that their row configurations
 * also declare.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>The partners players meet in the arena and on the boards, and the time secrets.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class MateTables : Migration
{
    public const string Id = "20261228080000_MateTables";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        // Column names must match the MatePlayerRow properties, which are mapped by name.
        // UpdatedMs is its concurrency token, so a save based on an older value fails instead of
        // overwriting a newer row.
        migrationBuilder.CreateKeyedTable("mate_players", "UserId",
            "UserId text, Name text, Seeded bool, Level int, Blood int, Attack int, Defense int, WaveRange int, "
            + "Speed int, Hit int, Miss int, Wins int, WinMonth text, MonthWins int, LastMonthWins int, Floor int, "
            + "FloorMonth text, MonthFloors int, LastMonthFloors int, SeedMonth text, MonthSeeds int, "
            + "LastMonthSeeds int, UpdatedMs long");
        // Level, Wins and Floor each get their own index, so a ranking by any one of them need not
        // sort the whole table.
        migrationBuilder.CreateIndexOn("mate_players", "Level");
        migrationBuilder.CreateIndexOn("mate_players", "Wins");
        migrationBuilder.CreateIndexOn("mate_players", "Floor");

        migrationBuilder.CreateKeyedTable("time_secrets", "Id",
            "Id text, UserId text, Content text, IsPublic bool, WrittenMs long");
        // With UserId first, one user's secrets can be read in time order straight from the index.
        migrationBuilder.CreateIndexOn("time_secrets", "UserId, WrittenMs");
        migrationBuilder.CreateIndexOn("time_secrets", "IsPublic, UserId");
    }
}
