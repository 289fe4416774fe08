CREATE TABLE feedback (
    "Id" text NOT NULL,
    "UserId" text NOT NULL,
    "Day" text NOT NULL,
    "Slot" integer NOT NULL,
    "Content" text NOT NULL,
    "Link" text,
    "Reply" text,
    "CreateTimeMs" bigint NOT NULL,
    "UpdateTimeMs" bigint NOT NULL,
    CONSTRAINT "PK_feedback" PRIMARY KEY ("Id")
);

CREATE UNIQUE INDEX "IX_feedback_UserId_Day_Slot" ON feedback ("UserId", "Day", "Slot");

CREATE INDEX "IX_feedback_UserId_CreateTimeMs" ON feedback ("UserId", "CreateTimeMs");

CREATE TABLE bind_rewards (
    "UserId" text NOT NULL,
    "Rewards" text NOT NULL,
    "GrantedMs" bigint NOT NULL,
    CONSTRAINT "PK_bind_rewards" PRIMARY KEY ("UserId")
);

