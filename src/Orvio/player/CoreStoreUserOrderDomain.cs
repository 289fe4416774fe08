namespace Orvio.Player;

/// <summary>One exchange order of the user.</summary>
public class CoreStoreUserOrderDomain : BaseDomain
{
    public long UserId { get; set; }

    /// <summary>The member name of a <see cref="UserOrderBizCodeEnum"/>.</summary>
    public string? BizCode { get; set; }

    /// <summary>The order number shown to the user.</summary>
    public string? OrderCode { get; set; }

    /// <summary>The <see cref="BaseDomain.Id"/> of the goods exchanged.</summary>
    public string? GoodsId { get; set; }

    public string? ImageUrl { get; set; }

    public string? GoodsName { get; set; }

    public string? GoodsUrl { get; set; }

    public int PayOut { get; set; }

    /// <summary>The parcel's tracking number; blank until there is one.</summary>
    public string? ExpressCode { get; set; }

    /// <summary>The carrier's name.</summary>
    public string? ExpressCom { get; set; }

    public DateTime? PostTime { get; set; }

    public string? Phone { get; set; }

    public string? Addressee { get; set; }

    public string? Address { get; set; }

    /// <summary>The member name of a <see cref="UserOrderStatusEnum"/>.</summary>
    public string? Status { get; set; }
}
