/*
 * Creates the tables for challenge series, their rounds, the members and claims of each round, and
 * the board scores. Rounds and members carry ChallengeId and RoundId as plain text columns with no
 * foreign key, so the database does not check that the series or round exists.
 */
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
        migrationBuilder.CreateKeyedTable("challenge_series", "ChallengeId",
            "ChallengeId text, Code text, ManagerId text, Title text, Brief text, ContinueMinutes int, "
            + "WaitDays int, FightDays int, DelayDays int, AdmissionFee int, AllowOpen bool, Destroyed bool, "
            + "CreateMs long, UpdateMs long");
        migrationBuilder.CreateIndexOn("challenge_series", "Code", unique: true);
        migrationBuilder.CreateIndexOn("challenge_series", "AllowOpen, Destroyed, CreateMs");

        migrationBuilder.CreateKeyedTable("challenge_rounds", "RoundId",
            "RoundId text, ChallengeId text, RoundNo int, StartDay text, EndDay text, FightDays int, "
            + "ContinueMinutes int, AdmissionFee int, ForfeitPool int, CreateMs long");
        // A series can't get the same round number twice: if two requests both insert round 3, one
        // of them fails.
        migrationBuilder.CreateIndexOn("challenge_rounds", "ChallengeId, RoundNo", unique: true);

        // One row per user in a round; LastKeptDay is nullable, so a member can be stored before
        // any day is kept.
        migrationBuilder.CreateKeyedTable("challenge_members", "RoundId, UserId",
            "RoundId text, UserId text, ChallengeId text, Deposit int, Progress int, LastKeptDay text?, "
            + "JoinedMs long");
        migrationBuilder.CreateIndexOn("challenge_members", "UserId, JoinedMs");

        // Kind is part of the key, so a user can hold several claims in one round, but just one of
        // each kind.
        migrationBuilder.CreateKeyedTable("challenge_claims", "RoundId, UserId, Kind",
            "RoundId text, UserId text, Kind text, Rewards text, ClaimedMs long");

        // A user has one row per board, so a later score has to update that row, as a second
        // insert would break the key.
        migrationBuilder.CreateKeyedTable("board_scores", "BoardKey, UserId",
            "BoardKey text, UserId text, Name text, Score long, Extra long, ReachedMs long");
        migrationBuilder.CreateIndexOn("board_scores", "BoardKey, Score, ReachedMs");
    }
}
