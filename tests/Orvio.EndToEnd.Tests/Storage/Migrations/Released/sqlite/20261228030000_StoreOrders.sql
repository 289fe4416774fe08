CREATE TABLE "store_orders" (
    "Id" TEXT NOT NULL CONSTRAINT "PK_store_orders" PRIMARY KEY,
    "UserId" TEXT NOT NULL,
    "RequestId" TEXT NOT NULL,
    "BizCode" TEXT NOT NULL,
    "OrderCode" TEXT NOT NULL,
    "GoodsId" TEXT NOT NULL,
    "GoodsName" TEXT NOT NULL,
    "ImageUrl" TEXT NULL,
    "GoodsUrl" TEXT NULL,
    "PayOut" INTEGER NOT NULL,
    "PayCode" TEXT NOT NULL,
    "Addressee" TEXT NOT NULL,
    "Phone" TEXT NOT NULL,
    "Address" TEXT NOT NULL,
    "CreateTimeMs" INTEGER NOT NULL
);

CREATE UNIQUE INDEX "IX_store_orders_UserId_RequestId" ON "store_orders" ("UserId", "RequestId");

CREATE INDEX "IX_store_orders_UserId_CreateTimeMs" ON "store_orders" ("UserId", "CreateTimeMs");

CREATE INDEX "IX_store_orders_GoodsId" ON "store_orders" ("GoodsId");

