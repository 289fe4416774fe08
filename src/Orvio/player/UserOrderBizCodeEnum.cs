using System.ComponentModel;

namespace Orvio.Player;

/// <summary>How an order was paid for; travels as the member name.</summary>
public enum UserOrderBizCodeEnum
{
    [Description("商店兑换")]
    Store = 0,

    [Description("时光奖励")]
    TimeWish = 1,
}
