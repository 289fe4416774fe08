using System.ComponentModel;

namespace Orvio.Focus;

/// <summary>Where a time flower is in its life; records carry the member name.</summary>
public enum FlowerStatusEnum
{
    /// <summary>Growing in its pot.</summary>
    [Description("进行中")]
    Normal = 0,

    [Description("已废弃")]
    Abandoned = 1,

    [Description("轮休中")]
    Harvested = 2,
}
