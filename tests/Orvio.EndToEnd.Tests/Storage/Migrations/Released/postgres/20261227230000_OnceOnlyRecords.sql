CREATE TABLE ad_transactions (
    "TransId" text NOT NULL,
    "UserId" text NOT NULL,
    "AcceptedMs" bigint NOT NULL,
    CONSTRAINT "PK_ad_transactions" PRIMARY KEY ("TransId")
);

CREATE TABLE catch_runs (
    "UserId" text NOT NULL,
    "RunId" text NOT NULL,
    "ContinueDuration" integer NOT NULL,
    "StartMs" bigint NOT NULL,
    "LastMinute" integer NOT NULL,
    CONSTRAINT "PK_catch_runs" PRIMARY KEY ("UserId", "RunId")
);

CREATE TABLE catch_minutes (
    "UserId" text NOT NULL,
    "RunId" text NOT NULL,
    "Minute" integer NOT NULL,
    "RedCarp" integer NOT NULL,
    "GreenCarp" integer NOT NULL,
    "CreditedMs" bigint NOT NULL,
    CONSTRAINT "PK_catch_minutes" PRIMARY KEY ("UserId", "RunId", "Minute")
);

CREATE TABLE focus_records (
    "UserId" text NOT NULL,
    "RunId" text NOT NULL,
    "ContinueDuration" integer NOT NULL,
    "RecordedMs" bigint NOT NULL,
    CONSTRAINT "PK_focus_records" PRIMARY KEY ("UserId", "RunId")
);

CREATE INDEX "IX_focus_records_UserId_RecordedMs" ON focus_records ("UserId", "RecordedMs");

CREATE TABLE bag_draws (
    "UserId" text NOT NULL,
    "Kind" text NOT NULL,
    "PhaseKey" text NOT NULL,
    "Rewards" text NOT NULL,
    "DrawnMs" bigint NOT NULL,
    CONSTRAINT "PK_bag_draws" PRIMARY KEY ("UserId", "Kind", "PhaseKey")
);

