using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>The claimed guide rewards, one per user and guide.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class GuideRewards : Migration
{
    public const string Id = "20261228020000_GuideRewards";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateTable(
            name: "guide_rewards",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                Location = table.Column<string>(nullable: false),
                TipId = table.Column<string>(nullable: false),
                Rewards = table.Column<string>(nullable: false),
                ClaimedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_guide_rewards", x => new { x.UserId, x.Location }));
    }
}
