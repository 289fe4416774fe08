using System.ComponentModel;

namespace Orvio.Core;

/// <summary>Whether a reward comes plainly or after a rewarded video.</summary>
public enum RewardTypeEnum
{
    [Description("正常")]
    Normal = 0,

    [Description("广告")]
    Advertising = 1,
}
