CREATE TABLE store_orders (
    "Id" text NOT NULL,
    "UserId" text NOT NULL,
    "RequestId" text NOT NULL,
    "BizCode" text NOT NULL,
    "OrderCode" text NOT NULL,
    "GoodsId" text NOT NULL,
    "GoodsName" text NOT NULL,
    "ImageUrl" text,
    "GoodsUrl" text,
    "PayOut" integer NOT NULL,
    "PayCode" text NOT NULL,
    "Addressee" text NOT NULL,
    "Phone" text NOT NULL,
    "Address" text NOT NULL,
    "CreateTimeMs" bigint NOT NULL,
    CONSTRAINT "PK_store_orders" PRIMARY KEY ("Id")
);

CREATE UNIQUE INDEX "IX_store_orders_UserId_RequestId" ON store_orders ("UserId", "RequestId");

CREATE INDEX "IX_store_orders_UserId_CreateTimeMs" ON store_orders ("UserId", "CreateTimeMs");

CREATE INDEX "IX_store_orders_GoodsId" ON store_orders ("GoodsId");

