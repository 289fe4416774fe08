CREATE TABLE "guide_rewards" (
    "UserId" TEXT NOT NULL,
    "Location" TEXT NOT NULL,
    "TipId" TEXT NOT NULL,
    "Rewards" TEXT NOT NULL,
    "ClaimedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_guide_rewards" PRIMARY KEY ("UserId", "Location")
);

