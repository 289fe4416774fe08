namespace Orvio.Engine;

/// <summary>
/// Named animation states ("Open", "Close", "Pressed", "Normal", "Start", "Idle"...) built by
/// the template. A trigger plays the state of the same name unless a transition maps it to
/// another; the default state plays when the object is enabled.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, Func<Animator, Tween?>> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _transitions = new(StringComparer.Ordinal);
    private Tween? _running;
    private int _cycles;

    /// <summary>How many cycles a decorative loop runs before it stands still (see <see cref="Repeat"/>).</summary>
    public const int DecorativeCycles = 3;

    /// <summary>The state played on enable, if any.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentStateName { get; private set; }

    /// <summary>True while the current state's tween runs.</summary>
    public bool IsPlaying => _running is { IsActive: true };

    /// <summary>Completes when the current state's tween ends (at once when it has none).</summary>
    public Task CurrentStateDone => _running?.Completion ?? Task.CompletedTask;

    /// <summary>Adds a state; <paramref name="play"/> starts its tweens on the object and returns the one that ends it.</summary>
    public Animator AddState(string name, Func<Animator, Tween?> play, bool isDefault = false)
    {
        _states[name] = play;
        if (isDefault)
        {
            DefaultState = name;
        }

        return this;
    }

    public Animator AddTransition(string trigger, string state)
    {
        _transitions[trigger] = state;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Plays a state by name; an unknown name is ignored.</summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var play))
        {
            return;
        }

        _running?.Kill();
        _cycles = 1;
        CurrentStateName = name;
        _running = play(this);
    }

    /// <summary>
    /// A loop's next cycle: plays <paramref name="name"/> again while it is still the current
    /// state, the animator is on and it has run fewer than <paramref name="cycles"/> times since
    /// it was started; answers whether it played. A loop that ends stands in its rest pose, so
    /// a window left open does not draw for ever.
    /// </summary>
    public bool Repeat(string name, int cycles = DecorativeCycles)
    {
        if (!IsActiveAndEnabled || CurrentStateName != name || _cycles >= cycles || !_states.TryGetValue(name, out var play))
        {
            return false;
        }

        _cycles++;
        _running?.Kill();
        _running = play(this);
        return true;
    }

    public void SetTrigger(string trigger) =>
        Play(_transitions.TryGetValue(trigger, out var state) ? state : trigger);

    protected override void OnEnable()
    {
        if (DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    protected override void OnDisable()
    {
        _running?.Kill(complete: true);
        _running = null;
    }
}
