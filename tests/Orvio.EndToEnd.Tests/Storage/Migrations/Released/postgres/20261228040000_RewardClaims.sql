CREATE TABLE mail_claims (
    "UserId" text NOT NULL,
    "MailId" text NOT NULL,
    "Rewards" text NOT NULL,
    "ClaimedMs" bigint NOT NULL,
    CONSTRAINT "PK_mail_claims" PRIMARY KEY ("UserId", "MailId")
);

CREATE TABLE task_claims (
    "UserId" text NOT NULL,
    "Day" text NOT NULL,
    "TaskId" text NOT NULL,
    "Rewards" text NOT NULL,
    "ClaimedMs" bigint NOT NULL,
    CONSTRAINT "PK_task_claims" PRIMARY KEY ("UserId", "Day", "TaskId")
);

