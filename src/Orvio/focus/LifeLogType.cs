using System.ComponentModel;

namespace Orvio.Focus;

/// <summary>The kind of session handed to the focus page.</summary>
public enum LifeLogType
{
    [Description("专注")]
    Focus = 0,

    [Description("静心")]
    Meditation = 1,

    [Description("健身")]
    Fitness = 2,
}
