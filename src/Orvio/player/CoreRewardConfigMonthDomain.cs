namespace Orvio.Player;

/// <summary>The goods of one month's wish exchange.</summary>
public class CoreRewardConfigMonthDomain : BaseDomain
{
    /// <summary>The month, "yyyyMM".</summary>
    public string? EffectMonth { get; set; }

    public long GoodsId { get; set; }

    public string? ImageUrl { get; set; }

    public string? GoodsName { get; set; }

    /// <summary>The goods' page in an outside shop.</summary>
    public string? GoodsUrl { get; set; }

    /// <summary>How many may be exchanged in all; shown nowhere.</summary>
    public int TotalLimit { get; set; }
}
