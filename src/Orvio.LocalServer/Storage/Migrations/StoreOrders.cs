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
        migrationBuilder.CreateTable(
            name: "store_orders",
            columns: table => new
            {
                Id = table.Column<string>(nullable: false),
                UserId = table.Column<string>(nullable: false),
                RequestId = table.Column<string>(nullable: false),
                BizCode = table.Column<string>(nullable: false),
                OrderCode = table.Column<string>(nullable: false),
                GoodsId = table.Column<string>(nullable: false),
                GoodsName = table.Column<string>(nullable: false),
                ImageUrl = table.Column<string>(nullable: true),
                GoodsUrl = table.Column<string>(nullable: true),
                PayOut = table.Column<int>(nullable: false),
                PayCode = table.Column<string>(nullable: false),
                Addressee = table.Column<string>(nullable: false),
                Phone = table.Column<string>(nullable: false),
                Address = table.Column<string>(nullable: false),
                CreateTimeMs = table.Column<long>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_store_orders", x => x.Id));
        migrationBuilder.CreateIndex(name: "IX_store_orders_UserId_RequestId", table: "store_orders", columns: ["UserId", "RequestId"], unique: true);
        migrationBuilder.CreateIndex(name: "IX_store_orders_UserId_CreateTimeMs", table: "store_orders", columns: ["UserId", "CreateTimeMs"]);
        migrationBuilder.CreateIndex(name: "IX_store_orders_GoodsId", table: "store_orders", column: "GoodsId");
    }
}
