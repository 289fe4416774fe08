using System.ComponentModel;

namespace Orvio.Player;

/// <summary>Where an order stands; travels as the member name.</summary>
public enum UserOrderStatusEnum
{
    [Description("已下单")]
    Ordered = 0,

    [Description("待发货")]
    WaitSend = 1,

    [Description("运输中")]
    Delivered = 2,

    [Description("已签收")]
    Success = 3,

    [Description("审核失败")]
    AuditFailure = 4,
}
