CREATE TABLE "teams" (
    "Id" TEXT NOT NULL CONSTRAINT "PK_teams" PRIMARY KEY,
    "Code" TEXT NOT NULL,
    "ManagerId" TEXT NOT NULL,
    "Manager" TEXT NOT NULL,
    "Title" TEXT NOT NULL,
    "Brief" TEXT NOT NULL,
    "ContinueMinutes" INTEGER NOT NULL,
    "ParticipantCount" INTEGER NOT NULL,
    "VitalValue" INTEGER NOT NULL,
    "Level" INTEGER NOT NULL,
    "AllowOpen" INTEGER NOT NULL,
    "HasOpen" INTEGER NOT NULL,
    "CreateTimeMs" INTEGER NOT NULL,
    "UpdateTimeMs" INTEGER NOT NULL
);

CREATE UNIQUE INDEX "IX_teams_Code" ON "teams" ("Code");

CREATE INDEX "IX_teams_HasOpen_VitalValue_CreateTimeMs" ON "teams" ("HasOpen", "VitalValue", "CreateTimeMs");

CREATE TABLE "team_members" (
    "TeamId" TEXT NOT NULL,
    "UserId" TEXT NOT NULL,
    "Name" TEXT NOT NULL,
    "ActionCount" INTEGER NOT NULL,
    "JoinedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_team_members" PRIMARY KEY ("TeamId", "UserId")
);

CREATE INDEX "IX_team_members_UserId_JoinedMs" ON "team_members" ("UserId", "JoinedMs");

CREATE INDEX "IX_team_members_TeamId_ActionCount" ON "team_members" ("TeamId", "ActionCount");

CREATE TABLE "team_month_scores" (
    "TeamId" TEXT NOT NULL,
    "Month" TEXT NOT NULL,
    "UserId" TEXT NOT NULL,
    "Name" TEXT NOT NULL,
    "Score" INTEGER NOT NULL,
    CONSTRAINT "PK_team_month_scores" PRIMARY KEY ("TeamId", "Month", "UserId")
);

CREATE INDEX "IX_team_month_scores_TeamId_Month_Score" ON "team_month_scores" ("TeamId", "Month", "Score");

CREATE TABLE "team_days" (
    "TeamId" TEXT NOT NULL,
    "UserId" TEXT NOT NULL,
    "Day" TEXT NOT NULL,
    CONSTRAINT "PK_team_days" PRIMARY KEY ("TeamId", "UserId", "Day")
);

CREATE TABLE "team_events" (
    "TeamId" TEXT NOT NULL,
    "AtMs" INTEGER NOT NULL,
    "UserId" TEXT NOT NULL,
    "Kind" TEXT NOT NULL,
    "Text" TEXT NOT NULL,
    CONSTRAINT "PK_team_events" PRIMARY KEY ("TeamId", "AtMs", "UserId", "Kind")
);

