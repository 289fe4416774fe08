using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Instance_FirstUse_MakesNamedObjectAndInitsOnce()
    {
        var first = Probe.Instance;

        Assert.Same(first, Probe.Instance);
        Assert.Equal("Singleton Of Probe", first.Owner.Name);
        Assert.Equal(1, first.InitCalls);
    }

    [Fact]
    public void Awake_SecondInstance_DestroysItsOwnObject()
    {
        var first = new SceneObject("first").AddComponent<Probe>();
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<Probe>();

        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, first.InitCalls);
    }

    [Fact]
    public void Instance_AfterDestroy_MakesNewOne()
    {
        var first = Probe.Instance;
        SceneObject.Destroy(first.Owner);

        Assert.False(Probe.HasInstance);
        Assert.NotSame(first, Probe.Instance);
    }

    [Fact]
    public void Instance_MadeWhileEngineQuits_IsNotHandedToNextEngine()
    {
        // A component that reaches a singleton while the engine destroys everything, as a store
        // saving itself at the end of the run does.
        new SceneObject("saver").AddComponent<ReachesProbeOnDestroy>();
        _harness.Dispose();

        _harness = new EngineHarness();

        Assert.Same(_harness.Engine, Probe.Instance.Engine);
    }

#if DEBUG
    [Fact]
    public void Instance_FromAnotherThread_FailsInsteadOfRacingTheMainThread()
    {
        var probe = Probe.Instance;
        Exception? error = null;

        var other = new Thread(() => error = Record.Exception(() => Probe.Instance));
        other.Start();
        other.Join();

        Assert.IsType<InvalidOperationException>(error);
        Assert.Same(probe, Probe.Instance);
    }
#endif

    public sealed class Probe : Singleton<Probe>
    {
        public int InitCalls { get; private set; }

        protected override void Init() => InitCalls++;
    }

    public sealed class ReachesProbeOnDestroy : Behaviour
    {
        protected override void OnDestroy() => _ = Probe.Instance;
    }
}
