/*
 * Checks how a challenge round becomes a flower: title, progress, fight days and minutes carry
 * over, and the last-kept time depends on the focus count stored for today. The count and the
 * clock offset are set before the conversion, because CovertToFlower reads both.
 */
using Orvio.Core;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class ChallengeDomainTests : IDisposable
{
    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void CovertToFlower_FocusesToday_RoundsProgressOfItsDaysAndTodayStampedOnlyAfterAFocus(int focusesToday, bool keptToday)
    {
        TodayLimitManager.Instance.ChangeTodaySubjectValue("r1", SubjectSpaceKeyEnum.FocusTimesToday, focusesToday);
        var round = new ChallengeDomain { Id = "r1", ChallengeId = "c1", Title = "21天早起挑战", Progress = 4, FightDays = 21, ContinueMinutes = 20 };
        // The app clock runs an hour ahead of the phone: the target is made on the one and stamped with the other.
        TimeTools.Sync(TimeTools.GetSecondStamp() + 3600);

        var flower = round.CovertToFlower();

        Assert.Equal(("21天早起挑战", 4, 21, 20, "r1"), (flower.Title, flower.KeepDays, flower.LifeDay, flower.ContinueMinutes, flower.ChallengeRoundId));
        Assert.Equal((-1, null, null), (flower.Location, flower.Id, flower.DaoRangeId));
        // With the app clock 3600 seconds ahead, the creation time is Now plus one hour, while the
        // last-kept stamp below is plain Now; swapping the two clocks fails one of these lines.
        Assert.Equal(SocialTestBed.Now.AddHours(1), flower.CreateTime);
        Assert.Equal(keptToday ? SocialTestBed.Now : null, flower.LastKeepDateTime);
    }
}
