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
        migrationBuilder.CreateTable(
            name: "mate_players",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                Name = table.Column<string>(nullable: false),
                Seeded = table.Column<bool>(nullable: false),
                Level = table.Column<int>(nullable: false),
                Blood = table.Column<int>(nullable: false),
                Attack = table.Column<int>(nullable: false),
                Defense = table.Column<int>(nullable: false),
                WaveRange = table.Column<int>(nullable: false),
                Speed = table.Column<int>(nullable: false),
                Hit = table.Column<int>(nullable: false),
                Miss = table.Column<int>(nullable: false),
                Wins = table.Column<int>(nullable: false),
                WinMonth = table.Column<string>(nullable: false),
                MonthWins = table.Column<int>(nullable: false),
                LastMonthWins = table.Column<int>(nullable: false),
                Floor = table.Column<int>(nullable: false),
                FloorMonth = table.Column<string>(nullable: false),
                MonthFloors = table.Column<int>(nullable: false),
                LastMonthFloors = table.Column<int>(nullable: false),
                SeedMonth = table.Column<string>(nullable: false),
                MonthSeeds = table.Column<int>(nullable: false),
                LastMonthSeeds = table.Column<int>(nullable: false),
                UpdatedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_mate_players", x => x.UserId));
        migrationBuilder.CreateIndex(name: "IX_mate_players_Level", table: "mate_players", column: "Level");
        migrationBuilder.CreateIndex(name: "IX_mate_players_Wins", table: "mate_players", column: "Wins");
        migrationBuilder.CreateIndex(name: "IX_mate_players_Floor", table: "mate_players", column: "Floor");

        migrationBuilder.CreateTable(
            name: "time_secrets",
            columns: table => new
            {
                Id = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                Content = table.Column<string>(nullable: false),
                IsPublic = table.Column<bool>(nullable: false),
                WrittenMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_time_secrets", x => x.Id));
        migrationBuilder.CreateIndex(name: "IX_time_secrets_UserId_WrittenMs", table: "time_secrets", columns: ["UserId", "WrittenMs"]);
        migrationBuilder.CreateIndex(name: "IX_time_secrets_IsPublic_UserId", table: "time_secrets", columns: ["IsPublic", "UserId"]);
    }
}
