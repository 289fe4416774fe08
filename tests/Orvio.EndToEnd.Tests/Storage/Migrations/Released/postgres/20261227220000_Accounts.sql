CREATE TABLE users (
    "Id" text NOT NULL,
    "Code" text NOT NULL,
    "SocialCode" text,
    "Nickname" text,
    "CreateTimeMs" bigint NOT NULL,
    "UpdateTimeMs" bigint NOT NULL,
    "LastActiveMs" bigint NOT NULL,
    "Expired" boolean NOT NULL,
    "Addressee" text,
    "Phone" text,
    "Address" text,
    "InstallBy" text,
    "WakeupBy" text,
    "InstallChannel" text,
    "DeviceModel" text,
    CONSTRAINT "PK_users" PRIMARY KEY ("Id")
);

CREATE UNIQUE INDEX "IX_users_Code" ON users ("Code");

CREATE UNIQUE INDEX "IX_users_SocialCode" ON users ("SocialCode");

CREATE TABLE sessions (
    "TokenHash" text NOT NULL,
    "UserId" text NOT NULL,
    "SigningHeader" text NOT NULL,
    "SigningValue" text NOT NULL,
    "CreateTimeMs" bigint NOT NULL,
    CONSTRAINT "PK_sessions" PRIMARY KEY ("TokenHash")
);

CREATE INDEX "IX_sessions_UserId_CreateTimeMs" ON sessions ("UserId", "CreateTimeMs");

CREATE TABLE user_features (
    "UserId" text NOT NULL,
    "Feature" text NOT NULL,
    "Json" text NOT NULL,
    "Version" integer NOT NULL,
    CONSTRAINT "PK_user_features" PRIMARY KEY ("UserId", "Feature")
);

CREATE TABLE shared_features (
    "Feature" text NOT NULL,
    "Json" text NOT NULL,
    "Version" integer NOT NULL,
    CONSTRAINT "PK_shared_features" PRIMARY KEY ("Feature")
);

