/*
 * Creates the team tables: the teams, their members, scores per month, one row per member and day,
 * and an event log. All but the first start their key with TeamId, so a team's rows can be found
 * by the key's own index.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>Teams, their members, the members' month scores, the once-a-day team credits and the action log.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class Teams : Migration
{
    public const string Id = "20261228070000_Teams";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateKeyedTable("teams", "Id",
            "Id text, Code text, ManagerId text, Manager text, Title text, Brief text, ContinueMinutes int, "
            + "ParticipantCount int, VitalValue int, Level int, AllowOpen bool, HasOpen bool, CreateTimeMs long, "
            + "UpdateTimeMs long");
        migrationBuilder.CreateIndexOn("teams", "Code", unique: true);
        // Within one HasOpen value the index is ordered by VitalValue, then by CreateTimeMs.
        migrationBuilder.CreateIndexOn("teams", "HasOpen, VitalValue, CreateTimeMs");

        migrationBuilder.CreateKeyedTable("team_members", "TeamId, UserId",
            "TeamId text, UserId text, Name text, ActionCount int, JoinedMs long");
        // The key starts with TeamId and can't serve a search by user alone, so finding a user's
        // teams needs this index.
        migrationBuilder.CreateIndexOn("team_members", "UserId, JoinedMs");
        migrationBuilder.CreateIndexOn("team_members", "TeamId, ActionCount");

        migrationBuilder.CreateKeyedTable("team_month_scores", "TeamId, Month, UserId",
            "TeamId text, Month text, UserId text, Name text, Score int");
        migrationBuilder.CreateIndexOn("team_month_scores", "TeamId, Month, Score");

        // Every column belongs to the key: the row's existence is the whole record, and a second
        // one for that day is refused.
        migrationBuilder.CreateKeyedTable("team_days", "TeamId, UserId, Day",
            "TeamId text, UserId text, Day text");

        // The time is in milliseconds, so two events of one kind by the same user in the same team
        // collide if they share a millisecond.
        migrationBuilder.CreateKeyedTable("team_events", "TeamId, AtMs, UserId, Kind",
            "TeamId text, AtMs long, UserId text, Kind text, Text text");
    }
}
