using System.ComponentModel;

namespace Orvio.Player;

/// <summary>The kind of a row of the schedule page's today list; its description is the row's word.</summary>
public enum TodayItemOperatorType
{
    [Description("小提示")]
    Tip = 0,

    [Description("浇水")]
    Water = 1,

    [Description("守护")]
    Protect = 2,

    [Description("今日计划")]
    Today = 3,

    [Description("提前提醒")]
    PreTip = 4,
}
