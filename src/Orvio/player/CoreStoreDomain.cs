namespace Orvio.Player;

/// <summary>One goods item of the store; <see cref="BaseDomain.Id"/> is the server's id.</summary>
public class CoreStoreDomain : BaseDomain
{
    /// <summary>Display order, ascending.</summary>
    public int Sequence { get; set; }

    public string? Category { get; set; }

    public string? ImageUrl { get; set; }

    public string? GoodsName { get; set; }

    /// <summary>The goods' page in an outside shop; may be blank.</summary>
    public string? GoodsUrl { get; set; }

    /// <summary>The least kept days the user needs.</summary>
    public int KeepDaysLimit { get; set; }

    /// <summary>The price in jade tallies.</summary>
    public int BonusLimit { get; set; }

    /// <summary>The price in time wishes.</summary>
    public int TimeWishLimit { get; set; }

    public int TotalLimit { get; set; }

    public int UserConvertLimit { get; set; }

    /// <summary>How many have been exchanged.</summary>
    public int SalesAmount { get; set; }

    public string? Status { get; set; }
}
