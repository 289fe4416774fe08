/*
 * Creates the store_orders table and its indexes.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>The exchange orders of the store and the wish exchange, once per request of a user.</summary>
[DbContext(typeof(OrvioDbContext))]
[Migration(Id)]
public sealed class StoreOrders : Migration
{
    public const string Id = "20261228030000_StoreOrders";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateKeyedTable("store_orders", "Id",
            "Id text, UserId text, RequestId text, BizCode text, OrderCode text, GoodsId text, GoodsName text, "
            + "ImageUrl text?, GoodsUrl text?, PayOut int, PayCode text, Addressee text, Phone text, Address text, "
            + "CreateTimeMs long");
        // The key is the order's own Id, so this index is what refuses a repeated request: the
        // same RequestId from the same user fails, while another user may use the same value.
        migrationBuilder.CreateIndexOn("store_orders", "UserId, RequestId", unique: true);
        // Lets one user's orders be read in time order without a sort.
        migrationBuilder.CreateIndexOn("store_orders", "UserId, CreateTimeMs");
        migrationBuilder.CreateIndexOn("store_orders", "GoodsId");
    }
}
