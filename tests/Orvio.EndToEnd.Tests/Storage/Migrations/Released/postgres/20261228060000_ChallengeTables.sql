CREATE TABLE challenge_series (
    "ChallengeId" text NOT NULL,
    "Code" text NOT NULL,
    "ManagerId" text NOT NULL,
    "Title" text NOT NULL,
    "Brief" text NOT NULL,
    "ContinueMinutes" integer NOT NULL,
    "WaitDays" integer NOT NULL,
    "FightDays" integer NOT NULL,
    "DelayDays" integer NOT NULL,
    "AdmissionFee" integer NOT NULL,
    "AllowOpen" boolean NOT NULL,
    "Destroyed" boolean NOT NULL,
    "CreateMs" bigint NOT NULL,
    "UpdateMs" bigint NOT NULL,
    CONSTRAINT "PK_challenge_series" PRIMARY KEY ("ChallengeId")
);

CREATE UNIQUE INDEX "IX_challenge_series_Code" ON challenge_series ("Code");

CREATE INDEX "IX_challenge_series_AllowOpen_Destroyed_CreateMs" ON challenge_series ("AllowOpen", "Destroyed", "CreateMs");

CREATE TABLE challenge_rounds (
    "RoundId" text NOT NULL,
    "ChallengeId" text NOT NULL,
    "RoundNo" integer NOT NULL,
    "StartDay" text NOT NULL,
    "EndDay" text NOT NULL,
    "FightDays" integer NOT NULL,
    "ContinueMinutes" integer NOT NULL,
    "AdmissionFee" integer NOT NULL,
    "ForfeitPool" integer NOT NULL,
    "CreateMs" bigint NOT NULL,
    CONSTRAINT "PK_challenge_rounds" PRIMARY KEY ("RoundId")
);

CREATE UNIQUE INDEX "IX_challenge_rounds_ChallengeId_RoundNo" ON challenge_rounds ("ChallengeId", "RoundNo");

CREATE TABLE challenge_members (
    "RoundId" text NOT NULL,
    "UserId" text NOT NULL,
    "ChallengeId" text NOT NULL,
    "Deposit" integer NOT NULL,
    "Progress" integer NOT NULL,
    "LastKeptDay" text,
    "JoinedMs" bigint NOT NULL,
    CONSTRAINT "PK_challenge_members" PRIMARY KEY ("RoundId", "UserId")
);

CREATE INDEX "IX_challenge_members_UserId_JoinedMs" ON challenge_members ("UserId", "JoinedMs");

CREATE TABLE challenge_claims (
    "RoundId" text NOT NULL,
    "UserId" text NOT NULL,
    "Kind" text NOT NULL,
    "Rewards" text NOT NULL,
    "ClaimedMs" bigint NOT NULL,
    CONSTRAINT "PK_challenge_claims" PRIMARY KEY ("RoundId", "UserId", "Kind")
);

CREATE TABLE board_scores (
    "BoardKey" text NOT NULL,
    "UserId" text NOT NULL,
    "Name" text NOT NULL,
    "Score" bigint NOT NULL,
    "Extra" bigint NOT NULL,
    "ReachedMs" bigint NOT NULL,
    CONSTRAINT "PK_board_scores" PRIMARY KEY ("BoardKey", "UserId")
);

CREATE INDEX "IX_board_scores_BoardKey_Score_ReachedMs" ON board_scores ("BoardKey", "Score", "ReachedMs");

