/*
 * Checks how a team is turned into a personal target: which fields are carried over, which start
 * empty, and which clock stamps each date.
 */
using Orvio.Core;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class DaoRangeDomainTests : IDisposable
{
    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void CovertToFlower_FocusesToday_TwoOfSevenKeptDaysAndTodayStampedOnlyAfterAFocus(int focusesToday, bool keptToday)
    {
        TodayLimitManager.Instance.ChangeTodaySubjectValue("d1", SubjectSpaceKeyEnum.FocusTimesToday, focusesToday);
        // Another team's three focuses must not count, so the row with 0 fails if the counter is
        // not read by team id.
        TodayLimitManager.Instance.ChangeTodaySubjectValue("other", SubjectSpaceKeyEnum.FocusTimesToday, 3);
        var team = new DaoRangeDomain { Id = "d1", Title = "晨读小队", ContinueMinutes = 30, CreateTime = new DateTime(2026, 1, 1) };
        // The app clock runs an hour ahead of the phone: the target is made on the one and stamped with the other.
        TimeTools.Sync(TimeTools.GetSecondStamp() + 3600);

        var flower = team.CovertToFlower();

        Assert.Equal(("晨读小队", 2, 7, 30, "d1"), (flower.Title, flower.KeepDays, flower.LifeDay, flower.ContinueMinutes, flower.DaoRangeId));
        Assert.Equal((-1, null, null, null), (flower.Location, flower.Id, flower.ChallengeRoundId, flower.SeriesCode));
        Assert.Equal(SocialTestBed.Now.AddHours(1), flower.CreateTime);
        // The keep stamp is phone time, an hour behind CreateTime above, and stays null when today
        // has no focus on this team.
        Assert.Equal(keptToday ? SocialTestBed.Now : null, flower.LastKeepDateTime);
    }
}
