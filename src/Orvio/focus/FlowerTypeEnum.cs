using System.ComponentModel;

namespace Orvio.Focus;

/// <summary>The kind of goal a time flower stands for; records carry the member name.</summary>
public enum FlowerTypeEnum
{
    [Description("微习惯")]
    Habit = 0,

    [Description("小目标")]
    MicroTarget = 1,
}
