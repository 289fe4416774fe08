using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>The challenges (series, rounds, members, claims) and the boards' scores.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class ChallengeTables : Migration
{
    public const string Id = "20261228060000_ChallengeTables";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateTable(
            name: "challenge_series",
            columns: table => new
            {
                ChallengeId = table.Column<string>(nullable: false),
                Code = table.Column<string>(nullable: false),
                ManagerId = table.Column<string>(nullable: false),
                Title = table.Column<string>(nullable: false),
                Brief = table.Column<string>(nullable: false),
                ContinueMinutes = table.Column<int>(nullable: false),
                WaitDays = table.Column<int>(nullable: false),
                FightDays = table.Column<int>(nullable: false),
                DelayDays = table.Column<int>(nullable: false),
                AdmissionFee = table.Column<int>(nullable: false),
                AllowOpen = table.Column<bool>(nullable: false),
                Destroyed = table.Column<bool>(nullable: false),
                CreateMs = table.Column<long>(nullable: false),
                UpdateMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_challenge_series", x => x.ChallengeId));
        migrationBuilder.CreateIndex(name: "IX_challenge_series_Code", table: "challenge_series", column: "Code", unique: true);
        migrationBuilder.CreateIndex(name: "IX_challenge_series_AllowOpen_Destroyed_CreateMs", table: "challenge_series", columns: ["AllowOpen", "Destroyed", "CreateMs"]);

        migrationBuilder.CreateTable(
            name: "challenge_rounds",
            columns: table => new
            {
                RoundId = table.Column<string>(nullable: false),
                ChallengeId = table.Column<string>(nullable: false),
                RoundNo = table.Column<int>(nullable: false),
                StartDay = table.Column<string>(nullable: false),
                EndDay = table.Column<string>(nullable: false),
                FightDays = table.Column<int>(nullable: false),
                ContinueMinutes = table.Column<int>(nullable: false),
                AdmissionFee = table.Column<int>(nullable: false),
                ForfeitPool = table.Column<int>(nullable: false),
                CreateMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_challenge_rounds", x => x.RoundId));
        migrationBuilder.CreateIndex(name: "IX_challenge_rounds_ChallengeId_RoundNo", table: "challenge_rounds", columns: ["ChallengeId", "RoundNo"], unique: true);

        migrationBuilder.CreateTable(
            name: "challenge_members",
            columns: table => new
            {
                RoundId = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                ChallengeId = table.Column<string>(nullable: false),
                Deposit = table.Column<int>(nullable: false),
                Progress = table.Column<int>(nullable: false),
                LastKeptDay = table.Column<string>(nullable: true),
                JoinedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_challenge_members", x => new { x.RoundId, x.UserId }));
        migrationBuilder.CreateIndex(name: "IX_challenge_members_UserId_JoinedMs", table: "challenge_members", columns: ["UserId", "JoinedMs"]);

        migrationBuilder.CreateTable(
            name: "challenge_claims",
            columns: table => new
            {
                RoundId = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                Kind = table.Column<string>(nullable: false),
                Rewards = table.Column<string>(nullable: false),
                ClaimedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_challenge_claims", x => new { x.RoundId, x.UserId, x.Kind }));

        migrationBuilder.CreateTable(
            name: "board_scores",
            columns: table => new
            {
                BoardKey = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                Name = table.Column<string>(nullable: false),
                Score = table.Column<long>(nullable: false),
                Extra = table.Column<long>(nullable: false),
                ReachedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_board_scores", x => new { x.BoardKey, x.UserId }));
        migrationBuilder.CreateIndex(name: "IX_board_scores_BoardKey_Score_ReachedMs", table: "board_scores", columns: ["BoardKey", "Score", "ReachedMs"]);
    }
}
