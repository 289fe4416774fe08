/*
 * Checks the manager of invited friends: what it loads from storage, writes back on the save tick,
 * and keeps or replaces after a reload.
 */
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class FriendsManagerTests : IDisposable
{
    private const string Key = nameof(FriendsManager);
    private const string List = FriendsManager.ListPath;

    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_StoredFriends_LoadsThemAndWritesThemBackOnTheTick()
    {
        _bed.Seed(Key, """[{"name":"小满","keepDays":"12天","yesterday":"45分钟","status":"已奖励"}]""");
        var sut = CreateSut();

        sut.DataInit();

        Assert.Equal([("小满", "12天", "45分钟", "已奖励")], sut.BaseData!.Select(f => (f.Name, f.KeepDays, f.Yesterday, f.Status)));
        // Runs past the save tick, after which the flag is down and the list is stored.
        _bed.Harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        Assert.Equal(["小满"], _bed.Saved<List<FriendsDomain>>(Key).Select(f => f.Name));
    }

    [Theory]
    [InlineData(6000, """[{"name":"阿远","keepDays":"3天","yesterday":"0分钟","status":"待激活"}]""", new[] { "阿远" }, true)]
    [InlineData(6000, "[]", new string[0], true)]
    [InlineData(6000, "null", new[] { "小满" }, true)]
    [InlineData(7000, "null", new[] { "小满" }, false)]
    [InlineData(6000, """{"name":"阿远"}""", new[] { "小满" }, false)]
    public void SyncRemoteData_Reply_AListReplacesTheStoredOne(int code, string records, string[] expectedNames, bool expected)
    {
        // The stored friend shows whether the list was replaced. With code 6000, null records
        // still count as success but leave the list alone, and an empty array clears it. An object
        // in place of the array returns false and keeps the friend.
        _bed.Seed(Key, """[{"name":"小满"}]""");
        var sut = CreateSut();
        sut.DataInit();
        _bed.Answer(List, code, records);

        var answer = _bed.Finish(() => sut.SyncRemoteData(isTips: false));

        Assert.Equal(expected, answer);
        Assert.Equal(expectedNames, sut.BaseData!.Select(f => f.Name));
    }

    private static FriendsManager CreateSut() => FriendsManager.Instance;
}
