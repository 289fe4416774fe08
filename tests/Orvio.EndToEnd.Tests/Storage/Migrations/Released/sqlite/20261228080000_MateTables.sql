CREATE TABLE "mate_players" (
    "UserId" TEXT NOT NULL CONSTRAINT "PK_mate_players" PRIMARY KEY,
    "Name" TEXT NOT NULL,
    "Seeded" INTEGER NOT NULL,
    "Level" INTEGER NOT NULL,
    "Blood" INTEGER NOT NULL,
    "Attack" INTEGER NOT NULL,
    "Defense" INTEGER NOT NULL,
    "WaveRange" INTEGER NOT NULL,
    "Speed" INTEGER NOT NULL,
    "Hit" INTEGER NOT NULL,
    "Miss" INTEGER NOT NULL,
    "Wins" INTEGER NOT NULL,
    "WinMonth" TEXT NOT NULL,
    "MonthWins" INTEGER NOT NULL,
    "LastMonthWins" INTEGER NOT NULL,
    "Floor" INTEGER NOT NULL,
    "FloorMonth" TEXT NOT NULL,
    "MonthFloors" INTEGER NOT NULL,
    "LastMonthFloors" INTEGER NOT NULL,
    "SeedMonth" TEXT NOT NULL,
    "MonthSeeds" INTEGER NOT NULL,
    "LastMonthSeeds" INTEGER NOT NULL,
    "UpdatedMs" INTEGER NOT NULL
);

CREATE INDEX "IX_mate_players_Level" ON "mate_players" ("Level");

CREATE INDEX "IX_mate_players_Wins" ON "mate_players" ("Wins");

CREATE INDEX "IX_mate_players_Floor" ON "mate_players" ("Floor");

CREATE TABLE "time_secrets" (
    "Id" TEXT NOT NULL CONSTRAINT "PK_time_secrets" PRIMARY KEY,
    "UserId" TEXT NOT NULL,
    "Content" TEXT NOT NULL,
    "IsPublic" INTEGER NOT NULL,
    "WrittenMs" INTEGER NOT NULL
);

CREATE INDEX "IX_time_secrets_UserId_WrittenMs" ON "time_secrets" ("UserId", "WrittenMs");

CREATE INDEX "IX_time_secrets_IsPublic_UserId" ON "time_secrets" ("IsPublic", "UserId");

