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
        migrationBuilder.CreateTable(
            name: "garden_claims",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                FlowerId = table.Column<string>(nullable: false),
                Claim = table.Column<string>(nullable: false),
                ClaimedMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_garden_claims", x => new { x.UserId, x.FlowerId, x.Claim }));
    }
}
