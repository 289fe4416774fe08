CREATE TABLE teams (
    "Id" text NOT NULL,
    "Code" text NOT NULL,
    "ManagerId" text NOT NULL,
    "Manager" text NOT NULL,
    "Title" text NOT NULL,
    "Brief" text NOT NULL,
    "ContinueMinutes" integer NOT NULL,
    "ParticipantCount" integer NOT NULL,
    "VitalValue" integer NOT NULL,
    "Level" integer NOT NULL,
    "AllowOpen" boolean NOT NULL,
    "HasOpen" boolean NOT NULL,
    "CreateTimeMs" bigint NOT NULL,
    "UpdateTimeMs" bigint NOT NULL,
    CONSTRAINT "PK_teams" PRIMARY KEY ("Id")
);

CREATE UNIQUE INDEX "IX_teams_Code" ON teams ("Code");

CREATE INDEX "IX_teams_HasOpen_VitalValue_CreateTimeMs" ON teams ("HasOpen", "VitalValue", "CreateTimeMs");

CREATE TABLE team_members (
    "TeamId" text NOT NULL,
    "UserId" text NOT NULL,
    "Name" text NOT NULL,
    "ActionCount" integer NOT NULL,
    "JoinedMs" bigint NOT NULL,
    CONSTRAINT "PK_team_members" PRIMARY KEY ("TeamId", "UserId")
);

CREATE INDEX "IX_team_members_UserId_JoinedMs" ON team_members ("UserId", "JoinedMs");

CREATE INDEX "IX_team_members_TeamId_ActionCount" ON team_members ("TeamId", "ActionCount");

CREATE TABLE team_month_scores (
    "TeamId" text NOT NULL,
    "Month" text NOT NULL,
    "UserId" text NOT NULL,
    "Name" text NOT NULL,
    "Score" integer NOT NULL,
    CONSTRAINT "PK_team_month_scores" PRIMARY KEY ("TeamId", "Month", "UserId")
);

CREATE INDEX "IX_team_month_scores_TeamId_Month_Score" ON team_month_scores ("TeamId", "Month", "Score");

CREATE TABLE team_days (
    "TeamId" text NOT NULL,
    "UserId" text NOT NULL,
    "Day" text NOT NULL,
    CONSTRAINT "PK_team_days" PRIMARY KEY ("TeamId", "UserId", "Day")
);

CREATE TABLE team_events (
    "TeamId" text NOT NULL,
    "AtMs" bigint NOT NULL,
    "UserId" text NOT NULL,
    "Kind" text NOT NULL,
    "Text" text NOT NULL,
    CONSTRAINT "PK_team_events" PRIMARY KEY ("TeamId", "AtMs", "UserId", "Kind")
);

