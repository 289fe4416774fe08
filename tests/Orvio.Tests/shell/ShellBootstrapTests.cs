/*
 * Checks that ShellBootstrap.Install sets the UI shell and connects the repeating tasks to the run
 * state.
 */
using Orvio.Core;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class ShellBootstrapTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Fact]
    public void Install_AtStart_PutsTheShellInPlaceAndFeedsTheRepeatingTasksTheRunState()
    {
        ShellBootstrap.Install();
        var tasks = RepeatingTaskManager.Instance;

        // Set after Install on purpose: the tasks must read the flags at the time they ask, not a
        // copy taken during installation.
        GlobalTempSpace.Instance.IsInMuyu = true;
        GlobalTempSpace.Instance.IsInFocus = true;

        Assert.IsType<UiShell>(AppShell.Instance.Shell);
        Assert.True(tasks.IsInMuyu());
        Assert.True(tasks.IsInFocus());
    }

    public void Dispose() => _harness.Dispose();
}
