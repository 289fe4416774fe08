namespace Orvio.Testing;

/// <summary>Where a fake outside service calls its listeners.</summary>
public enum FakeCallbackThread
{
    /// <summary>Inside the call that caused them, on the caller's thread.</summary>
    Caller = 0,

    /// <summary>On a thread-pool thread, as a real SDK may; the test waits for them to end.</summary>
    ThreadPool = 1,
}
