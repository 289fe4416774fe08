CREATE TABLE "garden_claims" (
    "UserId" TEXT NOT NULL,
    "FlowerId" TEXT NOT NULL,
    "Claim" TEXT NOT NULL,
    "ClaimedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_garden_claims" PRIMARY KEY ("UserId", "FlowerId", "Claim")
);

