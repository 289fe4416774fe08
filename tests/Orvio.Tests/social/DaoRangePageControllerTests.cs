/*
 * Checks the team page, which switches between the public camp and the user's own teams in one
 * list. Replies are set up first, Show builds and activates the page and waits for its first load,
 * and ChangeContent or the event then switches lists. Tiles reduces the rows to short names, so a
 * test can compare content and order together.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class DaoRangePageControllerTests : IDisposable
{
    /// <summary>
    /// The number is put in with Replace and not string.Format, which would take the JSON's own
    /// braces for placeholders and throw.
    /// </summary>
    private const string Team = """{"id":"d{0}","code":"DR{0}ABCDE","title":"小队{0}","continueMinutes":25,"participantCount":3,"vitalValue":60}""";

    private readonly TeamBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Shown_EmptyCamp_ListsTheBareTileAndTheBottomAndTheOwnListEndsWithTheAddTile()
    {
        _bed.Reply(TeamApi.PublicPagePath, """{"page":0,"size":10,"next":false,"data":[]}""");
        _bed.Reply(TeamApi.MyPath, "{\"data\":[" + Teams(1, 2) + "]}");

        var page = Show();
        // Read before switching, because both lists are shown in the same RecordContent.
        var camp = Tiles(page);
        _bed.Harness.Run(page.ChangeContent);
        _bed.RunFor(2);

        Assert.Equal(["bare", "bottom"], camp);
        Assert.Equal(["d1", "d2", "add"], Tiles(page));
        Assert.Equal(("我的", "小队"), (page.NowLiftTitle.Text, page.NowRightTitle.Text));
    }

    [Fact]
    public void LoadData_CampWithAFurtherPage_AppendsItThenTheBottom()
    {
        // The reply depends on the page asked for. Only page 0 says that more follows, so the
        // bottom line may appear only after d3.
        _bed.Reply(TeamApi.PublicPagePath, call => call.Url.Query.Contains("page=0", StringComparison.Ordinal)
            ? "{\"page\":0,\"size\":10,\"next\":true,\"data\":[" + Teams(1, 2) + "]}"
            : "{\"page\":1,\"size\":10,\"next\":false,\"data\":[" + Teams(3, 3) + "]}");

        var page = Show();
        _bed.Harness.Run(page.List.LoadData);
        _bed.RunFor(2);

        Assert.Equal(["d1", "d2", "d3", "bottom"], Tiles(page));
    }

    [Fact]
    public void ChangeToMyDaoRange_WithinTheThrottle_ShowsAndReloadsTheOwnList()
    {
        _bed.Reply(TeamApi.PublicPagePath, "{\"page\":0,\"size\":10,\"next\":false,\"data\":[" + Teams(1, 1) + "]}");
        _bed.Reply(TeamApi.MyPath, "{\"data\":[" + Teams(5, 5) + "]}");
        var page = Show();
        // Goes to the own list and back to the camp, so that the own list has just been loaded
        // when the event arrives.
        _bed.Harness.Run(page.ChangeContent);
        _bed.RunFor(2);
        _bed.Harness.Run(page.ChangeContent);
        _bed.RunFor(2);
        var before = _bed.CallsTo(TeamApi.MyPath).Count();

        _bed.Harness.Run(Orvio.Core.EventHandler.OnChangeToMyDaoRange);
        _bed.RunFor(2);

        // One call so far shows that returning to the camp did not reload the own list. The event
        // must then add a second call despite the recent load, where a plain switch could be held
        // back by the throttle.
        Assert.Equal((1, false), (before, page.IsPublicContent));
        Assert.Equal(2, _bed.CallsTo(TeamApi.MyPath).Count());
        Assert.Equal(["d5", "add"], Tiles(page));
    }

    /// <summary>
    /// Both ends are included: Teams(1, 2) gives d1 and d2, and Teams(5, 5) gives d5 alone.
    /// </summary>
    private static string Teams(int from, int to) =>
        string.Join(",", Enumerable.Range(from, to - from + 1).Select(n => Team.Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));

    private DaoRangePageController Show()
    {
        DaoRangePageController? page = null;
        _bed.Harness.Run(() =>
        {
            page = DaoRangePageTemplate.Build(GlobalPrefabManager.Instance.Canvas, "DaoPage");
            page.Owner.SetActive(true);
        });
        // Lets the first load finish, so callers start from a filled list.
        _bed.RunFor(2);
        return page!;
    }

    // Each row: a team tile's id, "bare" or "add" for the invitation tiles, "bottom" for the end line.
    private static List<string> Tiles(DaoRangePageController page) =>
        [.. page.RecordContent.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<DaoRangeItemController>() is { } tile
            ? tile.DaoRangeObj?.Id ?? (c.Name == DaoRangeItemTemplate.AddTileName ? "add" : "bare")
            : c.GetComponent<DefaultTextController>() is not null ? "bottom" : c.Name)];
}
