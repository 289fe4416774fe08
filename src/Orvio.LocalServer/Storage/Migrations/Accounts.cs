using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>Accounts, sessions and each feature's state as documents. Column types come from each provider's own mapping.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class Accounts : Migration
{
    public const string Id = "20261227220000_Accounts";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateTable(
            name: "users",
            columns: table => new
            {
                Id = table.Column<string>(nullable: false),
                Code = table.Column<string>(nullable: false),
                SocialCode = table.Column<string>(nullable: true),
                Nickname = table.Column<string>(nullable: true),
                CreateTimeMs = table.Column<long>(nullable: false),
                UpdateTimeMs = table.Column<long>(nullable: false),
                LastActiveMs = table.Column<long>(nullable: false),
                Expired = table.Column<bool>(nullable: false),
                Addressee = table.Column<string>(nullable: true),
                Phone = table.Column<string>(nullable: true),
                Address = table.Column<string>(nullable: true),
                InstallBy = table.Column<string>(nullable: true),
                WakeupBy = table.Column<string>(nullable: true),
                InstallChannel = table.Column<string>(nullable: true),
                DeviceModel = table.Column<string>(nullable: true),
            },
            constraints: table => table.PrimaryKey("PK_users", x => x.Id));
        migrationBuilder.CreateIndex(name: "IX_users_Code", table: "users", column: "Code", unique: true);
        migrationBuilder.CreateIndex(name: "IX_users_SocialCode", table: "users", column: "SocialCode", unique: true);

        migrationBuilder.CreateTable(
            name: "sessions",
            columns: table => new
            {
                TokenHash = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                SigningHeader = table.Column<string>(nullable: false),
                SigningValue = table.Column<string>(nullable: false),
                CreateTimeMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_sessions", x => x.TokenHash));
        migrationBuilder.CreateIndex(name: "IX_sessions_UserId_CreateTimeMs", table: "sessions", columns: ["UserId", "CreateTimeMs"]);

        migrationBuilder.CreateTable(
            name: "user_features",
            columns: table => new
            {
                UserId = table.Column<string>(nullable: false),
                Feature = table.Column<string>(nullable: false),
                Json = table.Column<string>(nullable: false),
                Version = table.Column<int>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_user_features", x => new { x.UserId, x.Feature }));

        migrationBuilder.CreateTable(
            name: "shared_features",
            columns: table => new
            {
                Feature = table.Column<string>(nullable: false),
                Json = table.Column<string>(nullable: false),
                Version = table.Column<int>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_shared_features", x => x.Feature));
    }
}
