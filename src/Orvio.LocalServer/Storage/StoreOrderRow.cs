using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// One exchange order: goods bought in the store or the month's wish goods. (user, request id)
/// is unique, so an exchange the client sends again after a lost reply makes no second order and
/// charges nothing twice. The mailing details stay here with the order; replies show them masked.
/// </summary>
public sealed class StoreOrderRow
{
    public string Id { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    /// <summary>The client's id of the exchange it sent.</summary>
    public string RequestId { get; set; } = string.Empty;

    /// <summary>"Store" or "TimeWish".</summary>
    public string BizCode { get; set; } = string.Empty;

    public string OrderCode { get; set; } = string.Empty;

    public string GoodsId { get; set; } = string.Empty;

    public string GoodsName { get; set; } = string.Empty;

    public string? ImageUrl { get; set; }

    public string? GoodsUrl { get; set; }

    /// <summary>What was charged, in <see cref="PayCode"/>.</summary>
    public int PayOut { get; set; }

    /// <summary>"Bonus" or "TimeWish".</summary>
    public string PayCode { get; set; } = string.Empty;

    public string Addressee { get; set; } = string.Empty;

    public string Phone { get; set; } = string.Empty;

    public string Address { get; set; } = string.Empty;

    public long CreateTimeMs { get; set; }
}

internal sealed class StoreOrderRowConfiguration() : KeyedTable<StoreOrderRow>("store_orders", o => o.Id)
{
    protected override void ConfigureMore(EntityTypeBuilder<StoreOrderRow> order)
    {
        order.HasIndex(o => new { o.UserId, o.RequestId }).IsUnique();
        order.HasIndex(o => new { o.UserId, o.CreateTimeMs });
        order.HasIndex(o => o.GoodsId);
    }
}
