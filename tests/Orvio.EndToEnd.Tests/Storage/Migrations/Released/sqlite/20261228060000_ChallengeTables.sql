CREATE TABLE "challenge_series" (
    "ChallengeId" TEXT NOT NULL CONSTRAINT "PK_challenge_series" PRIMARY KEY,
    "Code" TEXT NOT NULL,
    "ManagerId" TEXT NOT NULL,
    "Title" TEXT NOT NULL,
    "Brief" TEXT NOT NULL,
    "ContinueMinutes" INTEGER NOT NULL,
    "WaitDays" INTEGER NOT NULL,
    "FightDays" INTEGER NOT NULL,
    "DelayDays" INTEGER NOT NULL,
    "AdmissionFee" INTEGER NOT NULL,
    "AllowOpen" INTEGER NOT NULL,
    "Destroyed" INTEGER NOT NULL,
    "CreateMs" INTEGER NOT NULL,
    "UpdateMs" INTEGER NOT NULL
);

CREATE UNIQUE INDEX "IX_challenge_series_Code" ON "challenge_series" ("Code");

CREATE INDEX "IX_challenge_series_AllowOpen_Destroyed_CreateMs" ON "challenge_series" ("AllowOpen", "Destroyed", "CreateMs");

CREATE TABLE "challenge_rounds" (
    "RoundId" TEXT NOT NULL CONSTRAINT "PK_challenge_rounds" PRIMARY KEY,
    "ChallengeId" TEXT NOT NULL,
    "RoundNo" INTEGER NOT NULL,
    "StartDay" TEXT NOT NULL,
    "EndDay" TEXT NOT NULL,
    "FightDays" INTEGER NOT NULL,
    "ContinueMinutes" INTEGER NOT NULL,
    "AdmissionFee" INTEGER NOT NULL,
    "ForfeitPool" INTEGER NOT NULL,
    "CreateMs" INTEGER NOT NULL
);

CREATE UNIQUE INDEX "IX_challenge_rounds_ChallengeId_RoundNo" ON "challenge_rounds" ("ChallengeId", "RoundNo");

CREATE TABLE "challenge_members" (
    "RoundId" TEXT NOT NULL,
    "UserId" TEXT NOT NULL,
    "ChallengeId" TEXT NOT NULL,
    "Deposit" INTEGER NOT NULL,
    "Progress" INTEGER NOT NULL,
    "LastKeptDay" TEXT NULL,
    "JoinedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_challenge_members" PRIMARY KEY ("RoundId", "UserId")
);

CREATE INDEX "IX_challenge_members_UserId_JoinedMs" ON "challenge_members" ("UserId", "JoinedMs");

CREATE TABLE "challenge_claims" (
    "RoundId" TEXT NOT NULL,
    "UserId" TEXT NOT NULL,
    "Kind" TEXT NOT NULL,
    "Rewards" TEXT NOT NULL,
    "ClaimedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_challenge_claims" PRIMARY KEY ("RoundId", "UserId", "Kind")
);

CREATE TABLE "board_scores" (
    "BoardKey" TEXT NOT NULL,
    "UserId" TEXT NOT NULL,
    "Name" TEXT NOT NULL,
    "Score" INTEGER NOT NULL,
    "Extra" INTEGER NOT NULL,
    "ReachedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_board_scores" PRIMARY KEY ("BoardKey", "UserId")
);

CREATE INDEX "IX_board_scores_BoardKey_Score_ReachedMs" ON "board_scores" ("BoardKey", "Score", "ReachedMs");

