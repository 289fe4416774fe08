namespace Orvio.LocalServer.State;

/// <summary>
/// One user's mail. Each mail carries the number of its arrival; the version stamp handed to the
/// client is the highest number it has been sent, so a stamp asks for the mails after it.
/// A new account finds two welcome mails, one with a gift.
/// </summary>
public sealed class MailboxState
{
    public bool Seeded { get; set; }

    public List<Mail> Mails { get; set; } = [];

    public void SeedOnce(string userId, DateTimeOffset now)
    {
        if (Seeded)
        {
            return;
        }

        Seeded = true;
        Mails.Add(new Mail
        {
            Id = "m" + userId + "01",
            Arrival = 1,
            CreateTime = now.AddMinutes(-1),
            UserId = userId,
            EmailType = "Notice",
            Title = "欢迎来到时光专列",
            Content = "岚客，欢迎登上时光专列！在这里，每一次专注都会化作时光花的养分。愿你在这里找到属于自己的节奏。",
        });
        Mails.Add(new Mail
        {
            Id = "m" + userId + "02",
            Arrival = 2,
            CreateTime = now,
            UserId = userId,
            EmailType = "Reward",
            Title = "新人见面礼",
            Content = "初次见面，送上一份小小的见面礼：10枚时光晶石和2枚岚客玉符。祝你专注愉快！",
            Rewards = "TimeDew,10;Bonus,2;",
        });
    }

    public sealed class Mail
    {
        public string Id { get; set; } = string.Empty;

        /// <summary>1 for the first mail of the account, then counting up.</summary>
        public long Arrival { get; set; }

        public DateTimeOffset CreateTime { get; set; }

        public string UserId { get; set; } = string.Empty;

        /// <summary>"Reward" or "Notice".</summary>
        public string EmailType { get; set; } = "Notice";

        public string? Title { get; set; }

        public string? Content { get; set; }

        /// <summary>A reward string; null for none.</summary>
        public string? Rewards { get; set; }

        public bool HasGet { get; set; }

        public bool HasRead { get; set; }
    }
}
