CREATE TABLE "mail_claims" (
    "UserId" TEXT NOT NULL,
    "MailId" TEXT NOT NULL,
    "Rewards" TEXT NOT NULL,
    "ClaimedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_mail_claims" PRIMARY KEY ("UserId", "MailId")
);

CREATE TABLE "task_claims" (
    "UserId" TEXT NOT NULL,
    "Day" TEXT NOT NULL,
    "TaskId" TEXT NOT NULL,
    "Rewards" TEXT NOT NULL,
    "ClaimedMs" INTEGER NOT NULL,
    CONSTRAINT "PK_task_claims" PRIMARY KEY ("UserId", "Day", "TaskId")
);

