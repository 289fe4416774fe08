using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>The garden's once-only actions: a flower's watering of a day and its harvest.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class GardenClaims : Migration
{
    public const string Id = "20261228010000_GardenClaims";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateKeyedTable("garden_claims", "UserId, FlowerId, Claim",
            "UserId text, FlowerId text, Claim text, ClaimedMs long");
    }
}
