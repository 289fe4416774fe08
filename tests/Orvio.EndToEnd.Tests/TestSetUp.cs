using System.Runtime.CompilerServices;
using Orvio.Testing;

namespace Orvio.EndToEnd.Tests;

internal static class TestSetUp
{
    // Every set-up here awaits a real server and may resume on another of the runner's threads
    // before it fills the stores.
    [ModuleInitializer]
    internal static void FollowTheCaller() => EngineHarness.MainThreadFollowsCaller = true;
}
