CREATE TABLE "feedback" (
    "Id" TEXT NOT NULL CONSTRAINT "PK_feedback" PRIMARY KEY,
    "UserId" TEXT NOT NULL,
    "Day" TEXT NOT NULL,
    "Slot" INTEGER NOT NULL,
    "Content" TEXT NOT NULL,
    "Link" TEXT NULL,
    "Reply" TEXT NULL,
    "CreateTimeMs" INTEGER NOT NULL,
    "UpdateTimeMs" INTEGER NOT NULL
);

CREATE UNIQUE INDEX "IX_feedback_UserId_Day_Slot" ON "feedback" ("UserId", "Day", "Slot");

CREATE INDEX "IX_feedback_UserId_CreateTimeMs" ON "feedback" ("UserId", "CreateTimeMs");

CREATE TABLE "bind_rewards" (
    "UserId" TEXT NOT NULL CONSTRAINT "PK_bind_rewards" PRIMARY KEY,
    "Rewards" TEXT NOT NULL,
    "GrantedMs" INTEGER NOT NULL
);

