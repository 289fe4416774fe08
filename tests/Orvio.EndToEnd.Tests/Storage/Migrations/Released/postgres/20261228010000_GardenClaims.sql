CREATE TABLE garden_claims (
    "UserId" text NOT NULL,
    "FlowerId" text NOT NULL,
    "Claim" text NOT NULL,
    "ClaimedMs" bigint NOT NULL,
    CONSTRAINT "PK_garden_claims" PRIMARY KEY ("UserId", "FlowerId", "Claim")
);

