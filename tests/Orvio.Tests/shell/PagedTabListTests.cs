/*
 * Checks PagedTabList, which switches between a public and an own list, reloads each behind a
 * throttle and spinner, and pages the public one. CreateSut wires it to delegates that read and
 * change this class's fields: _public and _own are the stores, the counters record fetches, and
 * _rows and _ends record what was drawn. Tests set the fields, call the list through Run, and
 * advance the clock until IsBusy clears.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Shell;

public sealed class PagedTabListTests : IDisposable
{
    private readonly Bed _bed = new();
    private readonly List<string> _public = [];
    private readonly List<string> _own = [];
    /// <summary>
    /// Each row is noted as side, item and index, so "p:n1:0" is the first row of the public list.
    /// </summary>
    private readonly List<string> _rows = [];
    private readonly List<string> _ends = [];
    private int _publicReloads;
    private int _ownReloads;
    private int _pages;
    private bool _hasNext;
    /// <summary>
    /// While null, a public reload completes at once. When set, the reload stays open until the
    /// test completes it.
    /// </summary>
    private TaskCompletionSource? _reload;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void RefreshData_WithinTheThrottle_DeclinesExceptForAnEmptyPublicList()
    {
        // The public list needs an entry here, because an empty one is exempt from the throttle
        // this test starts with.
        _public.Add("p1");
        var sut = CreateSut();

        Assert.True(Run(sut.RefreshData));
        _bed.RunFor(1);
        Assert.False(Run(sut.RefreshData));
        // Together with the second above, this puts more than the throttle time between the
        // accepted reload and the next call.
        _bed.RunFor(PagedTabList<string>.ThrottleSeconds);
        Assert.True(Run(sut.RefreshData));
        _bed.RunFor(1);

        // An empty public list reloads at every showing.
        _public.Clear();
        // Accepted only one second after the previous reload, because the store is now empty and
        // the public side sets ReloadWhenEmpty. It is the third accepted call.
        Assert.True(Run(sut.RefreshData));
        Assert.Equal(3, _publicReloads);

        // The own list keeps its throttle even when it is empty.
        _bed.RunFor(1);
        sut.IsPublicContent = false;
        // Accepted although the public side reloaded a moment ago, so each side keeps its own
        // throttle. The own side leaves ReloadWhenEmpty unset, which is why the next call is
        // declined.
        Assert.True(Run(sut.RefreshData));
        _bed.RunFor(1);
        Assert.False(Run(sut.RefreshData));
        Assert.Equal(1, _ownReloads);
    }

    [Fact]
    public void RefreshData_QuickReply_HoldsTheSpinnerThenBuildsTheListFromTheStore()
    {
        _public.AddRange(["p1", "p2"]);
        var sut = CreateSut();

        Run(sut.RefreshData);
        // The reload itself finishes immediately, yet the spinner must still be up after 0.2 s and
        // no row drawn, so a fast reply does not make it flicker.
        _bed.RunFor(0.2);

        Assert.NotNull(sut.LoadingObj);
        Assert.True(sut.LoadingObj!.ActiveSelf);
        Assert.Empty(_rows);

        _bed.RunUntil(() => sut.LoadingObj is null && !sut.IsLoading, "the reload to end");
        Assert.Equal(["p:p1:0", "p:p2:1"], _rows);
        Assert.Equal(["list:p:2"], _ends);
        // The spinner must also be released from the shared LoadingManager, not just hidden.
        Assert.Equal(0, LoadingManager.Instance.Count);
    }

    [Fact]
    public void ForceNextRefresh_WhileASpinnerShows_IsDroppedAndSwitchingWaits()
    {
        var sut = CreateSut();
        // Holds the reload open, so the list stays busy until SetResult below.
        _reload = new TaskCompletionSource();
        Run(sut.RefreshData);
        _bed.RunFor(1);

        // Forcing skips the throttle but not a reload in progress. The call is dropped and not
        // queued, so the count stays at 1 until it is made again after the list goes idle.
        Run(sut.ForceNextRefresh);
        Run(sut.ChangeContent);

        Assert.Equal(1, _publicReloads);
        Assert.True(sut.IsPublicContent);

        _reload.SetResult();
        _bed.RunUntil(() => !sut.IsBusy, "the reload to end");
        Run(sut.ForceNextRefresh);
        Assert.Equal(2, _publicReloads);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void LoadData_OnlyForAPublicListWithAFurtherPage(bool isPublic, bool hasNext, int pages)
    {
        var sut = CreateSut();
        sut.IsPublicContent = isPublic;
        _hasNext = hasNext;

        Run(sut.LoadData);
        // Two calls in a row must fetch one page: the second meets a fetch still under way, or no
        // further page once that has ended.
        Run(sut.LoadData);
        _bed.RunUntil(() => !sut.IsBusy, "the page to end");

        Assert.Equal(pages, _pages);
    }

    [Fact]
    public void LoadData_PageArrives_AppendsItsRowsAndTheEndOnceTheServerHasNoMore()
    {
        var sut = CreateSut();
        _hasNext = true;

        Run(sut.LoadData);
        _bed.RunUntil(() => !sut.IsBusy, "the page to end");

        // Indexes start at 0 because no list was built before this page. The "page" end follows
        // since the fetch clears _hasNext.
        Assert.Equal(["p:n1:0", "p:n2:1"], _rows);
        Assert.Equal(["page"], _ends);
    }

    private T Run<T>(Func<T> action)
    {
        // Relies on the harness having run the action by the time Run returns; otherwise the
        // caller would get the default value.
        var result = default(T)!;
        _bed.Harness.Run(() => result = action());
        return result;
    }

    private void Run(Action action) => _bed.Harness.Run(action);

    private PagedTabList<string> CreateSut()
    {
        PagedTabList<string>? sut = null;
        _bed.Harness.Run(() =>
        {
            var page = new SceneObject("Page", _bed.Harness.Canvas);
            var host = page.AddComponent<Host>();
            var content = new SceneObject("Content", page);
            content.AddComponent<VerticalLayoutGroup>();
            sut = new PagedTabList<string>(
                host,
                content,
                null,
                new PagedTabList<string>.Side
                {
                    Records = () => _public,
                    Reload = async () =>
                    {
                        _publicReloads++;
                        // Reads the field when the reload starts, so a test can set _reload after
                        // CreateSut.
                        if (_reload is { } reload)
                        {
                            await reload.Task;
                        }
                    },
                    FetchNext = async () =>
                    {
                        _pages++;
                        // Makes the fetch finish after the call that started it, so the list is
                        // really busy in between.
                        await Task.Yield();
                        // Cleared before the rows are returned, so HasNext already says no when
                        // the list adds the page and decides about its end mark.
                        _hasNext = false;
                        return ["n1", "n2"];
                    },
                    HasNext = () => _hasNext,
                    ReloadWhenEmpty = true,
                },
                new PagedTabList<string>.Side { Records = () => _own, Reload = () => { _ownReloads++; return Task.CompletedTask; } })
            {
                AddRow = (isPublic, item, index) => _rows.Add($"{(isPublic ? "p" : "o")}:{item}:{index}"),
                AddListEnd = (isPublic, count) => _ends.Add($"list:{(isPublic ? "p" : "o")}:{count}"),
                AddPageEnd = () => _ends.Add("page"),
            };
        });
        return sut!;
    }

    /// <summary>
    /// An empty component that serves only as the owner the list is given.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private sealed class Bed() : StubApiBed("1234567890123456", static () => new GlobalSettings(), register: InnerLoadingTemplate.Register)
    {
    }
}
