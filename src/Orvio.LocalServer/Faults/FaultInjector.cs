namespace Orvio.LocalServer.Faults;

/// <summary>Planned failures per route, set by tests in-process or through the loopback admin route.</summary>
public sealed class FaultInjector
{
    private readonly Lock _gate = new();
    private readonly List<FaultRule> _rules = [];

    public IReadOnlyList<FaultRule> Rules
    {
        get
        {
            lock (_gate)
            {
                return [.. _rules];
            }
        }
    }

    /// <summary>Adds a rule after the ones already set for its path; the first matching rule acts.</summary>
    public void Add(FaultRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (rule.Validate() is { } problem)
        {
            throw new ArgumentException(problem, nameof(rule));
        }

        lock (_gate)
        {
            _rules.Add(rule);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _rules.Clear();
        }
    }

    /// <summary>The rule for this request, using up a one-shot rule. Paths match without regard to case, as routing does.</summary>
    public FaultRule? Take(string path)
    {
        lock (_gate)
        {
            var index = _rules.FindIndex(r => string.Equals(r.Path, path, StringComparison.OrdinalIgnoreCase));
            if (index < 0)
            {
                return null;
            }

            var rule = _rules[index];
            if (!rule.Sticky)
            {
                _rules.RemoveAt(index);
            }

            return rule;
        }
    }
}
