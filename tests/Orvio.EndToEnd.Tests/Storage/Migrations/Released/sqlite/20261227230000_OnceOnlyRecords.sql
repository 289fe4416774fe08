CREATE TABLE "ad_transactions" (
    "TransId" TEXT NOT NULL CONSTRAINT "PK_ad_transactions" PRIMARY KEY,
    "UserId" TEXT NOT NULL,
    "AcceptedMs" INTEGER NOT NULL
);

CREATE TABLE "catch_runs" (
    "UserId" TEXT NOT NULL,
    "RunId" TEXT NOT NULL,
    "ContinueDuration" INTEGER NOT NULL,
    "StartMs" INTEGER NOT NULL,
    "LastMinute" INTEGER NOT NULL,
    CONSTRAINT "PK_catch_runs" PRIMARY KEY ("UserId", "RunId")
);

CREATE TABLE "catch_minutes" (
    "UserId" TEXT NOT NULL,
    "RunId" TEXT NOT NULL,
    "Minute" INTEGER NOT NULL,
    "RedCarp" INTEGER NOT NULL,
    "GreenCarp" INTEGER NOT NULL,
    "CreditedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_catch_minutes" PRIMARY KEY ("UserId", "RunId", "Minute")
);

CREATE TABLE "focus_records" (
    "UserId" TEXT NOT NULL,
    "RunId" TEXT NOT NULL,
    "ContinueDuration" INTEGER NOT NULL,
    "RecordedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_focus_records" PRIMARY KEY ("UserId", "RunId")
);

CREATE INDEX "IX_focus_records_UserId_RecordedMs" ON "focus_records" ("UserId", "RecordedMs");

CREATE TABLE "bag_draws" (
    "UserId" TEXT NOT NULL,
    "Kind" TEXT NOT NULL,
    "PhaseKey" TEXT NOT NULL,
    "Rewards" TEXT NOT NULL,
    "DrawnMs" INTEGER NOT NULL,
    CONSTRAINT "PK_bag_draws" PRIMARY KEY ("UserId", "Kind", "PhaseKey")
);

