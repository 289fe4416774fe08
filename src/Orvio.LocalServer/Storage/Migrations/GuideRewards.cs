/*
 * Creates the guide_rewards table, whose key enforces the single claim.
 */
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
        // TipId is outside the key, so two tips with the same Location share one claim and the
        // second insert is refused.
        migrationBuilder.CreateKeyedTable("guide_rewards", "UserId, Location",
            "UserId text, Location text, TipId text, Rewards text, ClaimedMs long");
    }
}
