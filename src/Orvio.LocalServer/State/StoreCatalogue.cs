namespace Orvio.LocalServer.State;

/// <summary>
/// The store's goods every user sees, and how many of each (and of each month's wish goods) have
/// been taken. The counts live in this one shared document, whose version guards it: two
/// exchanges of the last item cannot both pass. Seeded on first use, the same every time.
/// </summary>
public sealed class StoreCatalogue
{
    public List<Goods> Items { get; set; } = Seed();

    /// <summary>Items taken by orders, by goods id (a month's wish goods under "mg" + "yyyyMM").</summary>
    public Dictionary<string, int> Taken { get; set; } = new(StringComparer.Ordinal);

    public Goods? Find(string id) => Items.Find(g => string.Equals(g.Id, id, StringComparison.Ordinal));

    public int TakenOf(string id) => Taken.TryGetValue(id, out var count) ? count : 0;

    /// <summary>The sales figure shown: the goods' history before this server plus what was taken here.</summary>
    public int SalesOf(Goods goods) => goods.EarlierSales + TakenOf(goods.Id);

    /// <summary>True when a limited stock has gone.</summary>
    public bool IsSoldOut(Goods goods) => goods.TotalLimit > 0 && SalesOf(goods) >= goods.TotalLimit;

    public void Take(string id) => Taken[id] = TakenOf(id) + 1;

    private static List<Goods> Seed() =>
    [
        new() { Id = "g01", Sequence = 1, Category = "文具", Name = "时光手账本", KeepDaysLimit = 1, BonusLimit = 12, TimeWishLimit = 1, TotalLimit = 500, UserConvertLimit = 3, EarlierSales = 356, Hue = 0 },
        new() { Id = "g02", Sequence = 2, Category = "效率", Name = "番茄专注计时器", KeepDaysLimit = 3, BonusLimit = 30, TimeWishLimit = 3, TotalLimit = 300, UserConvertLimit = 2, EarlierSales = 128, Hue = 1 },
        new() { Id = "g03", Sequence = 3, Category = "生活", Name = "降噪耳塞", KeepDaysLimit = 2, BonusLimit = 20, TimeWishLimit = 2, TotalLimit = 200, UserConvertLimit = 2, EarlierSales = 97, Hue = 2 },
        new() { Id = "g04", Sequence = 4, Category = "生活", Name = "青瓷茶杯", KeepDaysLimit = 5, BonusLimit = 50, TimeWishLimit = 5, TotalLimit = 100, UserConvertLimit = 1, EarlierSales = 64, Hue = 3 },
        new() { Id = "g05", Sequence = 5, Category = "绿植", Name = "桌面小绿植", KeepDaysLimit = 7, BonusLimit = 80, TimeWishLimit = 8, TotalLimit = 80, UserConvertLimit = 1, EarlierSales = 23, Hue = 4 },
        new() { Id = "g06", Sequence = 6, Category = "限量", Name = "黄铜书签礼盒", KeepDaysLimit = 14, BonusLimit = 120, TimeWishLimit = 12, TotalLimit = 30, UserConvertLimit = 1, EarlierSales = 30, Hue = 5 },
    ];

    public sealed class Goods
    {
        public string Id { get; set; } = string.Empty;

        public int Sequence { get; set; }

        public string Category { get; set; } = string.Empty;

        public string Name { get; set; } = string.Empty;

        public int KeepDaysLimit { get; set; }

        /// <summary>The price in jade tallies.</summary>
        public int BonusLimit { get; set; }

        /// <summary>The price in time wishes.</summary>
        public int TimeWishLimit { get; set; }

        /// <summary>The whole stock; 0 is without limit.</summary>
        public int TotalLimit { get; set; }

        /// <summary>How many one user may take; 0 is without limit.</summary>
        public int UserConvertLimit { get; set; }

        /// <summary>Exchanged before this server kept count (the demo's history).</summary>
        public int EarlierSales { get; set; }

        /// <summary>The colour of its picture.</summary>
        public int Hue { get; set; }
    }
}
