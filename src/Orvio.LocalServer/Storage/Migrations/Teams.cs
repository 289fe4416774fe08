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
        migrationBuilder.CreateTable(
            name: "teams",
            columns: table => new
            {
                Id = table.Column<string>(nullable: false),
                Code = table.Column<string>(nullable: false),
                ManagerId = table.Column<string>(nullable: false),
                Manager = table.Column<string>(nullable: false),
                Title = table.Column<string>(nullable: false),
                Brief = table.Column<string>(nullable: false),
                ContinueMinutes = table.Column<int>(nullable: false),
                ParticipantCount = table.Column<int>(nullable: false),
                VitalValue = table.Column<int>(nullable: false),
                Level = table.Column<int>(nullable: false),
                AllowOpen = table.Column<bool>(nullable: false),
                HasOpen = table.Column<bool>(nullable: false),
                CreateTimeMs = table.Column<long>(nullable: false),
                UpdateTimeMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_teams", x => x.Id));
        migrationBuilder.CreateIndex(name: "IX_teams_Code", table: "teams", column: "Code", unique: true);
        migrationBuilder.CreateIndex(name: "IX_teams_HasOpen_VitalValue_CreateTimeMs", table: "teams", columns: ["HasOpen", "VitalValue", "CreateTimeMs"]);

        migrationBuilder.CreateTable(
            name: "team_members",
            columns: table => new
            {
                TeamId = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                Name = table.Column<string>(nullable: false),
                ActionCount = table.Column<int>(nullable: false),
                JoinedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_team_members", x => new { x.TeamId, x.UserId }));
        migrationBuilder.CreateIndex(name: "IX_team_members_UserId_JoinedMs", table: "team_members", columns: ["UserId", "JoinedMs"]);
        migrationBuilder.CreateIndex(name: "IX_team_members_TeamId_ActionCount", table: "team_members", columns: ["TeamId", "ActionCount"]);

        migrationBuilder.CreateTable(
            name: "team_month_scores",
            columns: table => new
            {
                TeamId = table.Column<string>(nullable: false),
                Month = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                Name = table.Column<string>(nullable: false),
                Score = table.Column<int>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_team_month_scores", x => new { x.TeamId, x.Month, x.UserId }));
        migrationBuilder.CreateIndex(name: "IX_team_month_scores_TeamId_Month_Score", table: "team_month_scores", columns: ["TeamId", "Month", "Score"]);

        migrationBuilder.CreateTable(
            name: "team_days",
            columns: table => new
            {
                TeamId = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                Day = table.Column<string>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_team_days", x => new { x.TeamId, x.UserId, x.Day }));

        migrationBuilder.CreateTable(
            name: "team_events",
            columns: table => new
            {
                TeamId = table.Column<string>(nullable: false),
                AtMs = table.Column<long>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                Kind = table.Column<string>(nullable: false),
                Text = table.Column<string>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_team_events", x => new { x.TeamId, x.AtMs, x.UserId, x.Kind }));
    }
}
