CREATE TABLE mate_players (
    "UserId" text NOT NULL,
    "Name" text NOT NULL,
    "Seeded" boolean NOT NULL,
    "Level" integer NOT NULL,
    "Blood" integer NOT NULL,
    "Attack" integer NOT NULL,
    "Defense" integer NOT NULL,
    "WaveRange" integer NOT NULL,
    "Speed" integer NOT NULL,
    "Hit" integer NOT NULL,
    "Miss" integer NOT NULL,
    "Wins" integer NOT NULL,
    "WinMonth" text NOT NULL,
    "MonthWins" integer NOT NULL,
    "LastMonthWins" integer NOT NULL,
    "Floor" integer NOT NULL,
    "FloorMonth" text NOT NULL,
    "MonthFloors" integer NOT NULL,
    "LastMonthFloors" integer NOT NULL,
    "SeedMonth" text NOT NULL,
    "MonthSeeds" integer NOT NULL,
    "LastMonthSeeds" integer NOT NULL,
    "UpdatedMs" bigint NOT NULL,
    CONSTRAINT "PK_mate_players" PRIMARY KEY ("UserId")
);

CREATE INDEX "IX_mate_players_Level" ON mate_players ("Level");

CREATE INDEX "IX_mate_players_Wins" ON mate_players ("Wins");

CREATE INDEX "IX_mate_players_Floor" ON mate_players ("Floor");

CREATE TABLE time_secrets (
    "Id" text NOT NULL,
    "UserId" text NOT NULL,
    "Content" text NOT NULL,
    "IsPublic" boolean NOT NULL,
    "WrittenMs" bigint NOT NULL,
    CONSTRAINT "PK_time_secrets" PRIMARY KEY ("Id")
);

CREATE INDEX "IX_time_secrets_UserId_WrittenMs" ON time_secrets ("UserId", "WrittenMs");

CREATE INDEX "IX_time_secrets_IsPublic_UserId" ON time_secrets ("IsPublic", "UserId");

