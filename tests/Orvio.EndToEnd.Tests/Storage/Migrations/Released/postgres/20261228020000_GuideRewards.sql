CREATE TABLE guide_rewards (
    "UserId" text NOT NULL,
    "Location" text NOT NULL,
    "TipId" text NOT NULL,
    "Rewards" text NOT NULL,
    "ClaimedMs" bigint NOT NULL,
    CONSTRAINT "PK_guide_rewards" PRIMARY KEY ("UserId", "Location")
);

