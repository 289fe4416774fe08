namespace Orvio.Player;

/// <summary>The help locations, one help tip each, shown by a page's help button; tip rows name them by member name.</summary>
public enum HelpTipsEnum
{
    DaoRangePageTip = 0,
    DaoRangeDetailTip = 1,
    YardPageTip = 2,
    FocusPageTip = 3,
    TimeStoreTip = 4,
    MyFriendsTip = 5,
    RunnerRoadTip = 6,
    ChallengePageTip = 7,
    ChallengeDetailTip = 8,
    PhoneStateTip = 9,
    TimeMateDetailTip = 10,
    TimeMateBattleTip = 11,
}
