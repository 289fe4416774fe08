CREATE TABLE "users" (
    "Id" TEXT NOT NULL CONSTRAINT "PK_users" PRIMARY KEY,
    "Code" TEXT NOT NULL,
    "SocialCode" TEXT NULL,
    "Nickname" TEXT NULL,
    "CreateTimeMs" INTEGER NOT NULL,
    "UpdateTimeMs" INTEGER NOT NULL,
    "LastActiveMs" INTEGER NOT NULL,
    "Expired" INTEGER NOT NULL,
    "Addressee" TEXT NULL,
    "Phone" TEXT NULL,
    "Address" TEXT NULL,
    "InstallBy" TEXT NULL,
    "WakeupBy" TEXT NULL,
    "InstallChannel" TEXT NULL,
    "DeviceModel" TEXT NULL
);

CREATE UNIQUE INDEX "IX_users_Code" ON "users" ("Code");

CREATE UNIQUE INDEX "IX_users_SocialCode" ON "users" ("SocialCode");

CREATE TABLE "sessions" (
    "TokenHash" TEXT NOT NULL CONSTRAINT "PK_sessions" PRIMARY KEY,
    "UserId" TEXT NOT NULL,
    "SigningHeader" TEXT NOT NULL,
    "SigningValue" TEXT NOT NULL,
    "CreateTimeMs" INTEGER NOT NULL
);

CREATE INDEX "IX_sessions_UserId_CreateTimeMs" ON "sessions" ("UserId", "CreateTimeMs");

CREATE TABLE "user_features" (
    "UserId" TEXT NOT NULL,
    "Feature" TEXT NOT NULL,
    "Json" TEXT NOT NULL,
    "Version" INTEGER NOT NULL,
    CONSTRAINT "PK_user_features" PRIMARY KEY ("UserId", "Feature")
);

CREATE TABLE "shared_features" (
    "Feature" TEXT NOT NULL CONSTRAINT "PK_shared_features" PRIMARY KEY,
    "Json" TEXT NOT NULL,
    "Version" INTEGER NOT NULL
);

