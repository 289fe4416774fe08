/*
 * Creates the users and sessions tables and the two tables that hold feature state as JSON, one
 * per user and one shared.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>Accounts, sessions and each feature's state as documents. Column types come from each provider's own mapping.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class Accounts : Migration
{
    /// <summary>
    /// EF Core applies migrations in Id order and records each applied Id; changing it would make
    /// an existing database run Up again and fail on tables it already has.
    /// </summary>
    public const string Id = "20261227220000_Accounts";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateKeyedTable("users", "Id",
            "Id text, Code text, SocialCode text?, Nickname text?, CreateTimeMs long, UpdateTimeMs long, "
            + "LastActiveMs long, Expired bool, Addressee text?, Phone text?, Address text?, InstallBy text?, "
            + "WakeupBy text?, InstallChannel text?, DeviceModel text?");
        migrationBuilder.CreateIndexOn("users", "Code", unique: true);
        // SocialCode may be null, and SQLite and PostgreSQL let a unique index hold many nulls, so
        // users without a code don't collide.
        migrationBuilder.CreateIndexOn("users", "SocialCode", unique: true);

        migrationBuilder.CreateKeyedTable("sessions", "TokenHash",
            "TokenHash text, UserId text, SigningHeader text, SigningValue text, CreateTimeMs long");
        migrationBuilder.CreateIndexOn("sessions", "UserId, CreateTimeMs");

        // The model marks Version as a concurrency token, so a save based on an outdated Version
        // updates no row and fails.
        migrationBuilder.CreateKeyedTable("user_features", "UserId, Feature",
            "UserId text, Feature text, Json text, Version int");

        migrationBuilder.CreateKeyedTable("shared_features", "Feature",
            "Feature text, Json text, Version int");
    }
}
