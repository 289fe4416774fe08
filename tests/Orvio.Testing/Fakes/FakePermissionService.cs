using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Permissions as a test scripts them. A request is answered at once with <see cref="NextAnswer"/>
/// unless <see cref="AnswerAtOnce"/> is off; held requests wait for <see cref="Answer"/>.
/// A granted answer also grants the permission.
/// </summary>
public sealed class FakePermissionService : IPermissionService
{
    private readonly Queue<(string Permission, TaskCompletionSource<PermissionAnswer> Answer)> _held = new();

    /// <summary>The permissions <see cref="IsGranted"/> reports.</summary>
    public HashSet<string> Granted { get; } = [];

    /// <summary>The permissions <see cref="IsAvailable"/> reports as not available.</summary>
    public HashSet<string> Unavailable { get; } = [];

    public List<(string Permission, string RationaleTitle, string RationaleText)> Requests { get; } = [];

    public int InitializeCount { get; private set; }

    public PermissionAnswer NextAnswer { get; set; } = PermissionAnswer.Granted;

    public bool AnswerAtOnce { get; set; } = true;

    public int HeldCount => _held.Count;

    public void Initialize() => InitializeCount++;

    public bool IsGranted(string permission) => Granted.Contains(permission);

    public bool IsAvailable(string permission) => !Unavailable.Contains(permission);

    public Task<PermissionAnswer> RequestAsync(string permission, string rationaleTitle, string rationaleText)
    {
        Requests.Add((permission, rationaleTitle, rationaleText));
        if (AnswerAtOnce)
        {
            return Task.FromResult(Decide(permission, NextAnswer));
        }

        var answer = new TaskCompletionSource<PermissionAnswer>();
        _held.Enqueue((permission, answer));
        return answer.Task;
    }

    /// <summary>Answers the oldest held request.</summary>
    public void Answer(PermissionAnswer answer)
    {
        if (!_held.TryDequeue(out var request))
        {
            throw new InvalidOperationException("No permission request is waiting for an answer.");
        }

        request.Answer.SetResult(Decide(request.Permission, answer));
    }

    private PermissionAnswer Decide(string permission, PermissionAnswer answer)
    {
        if (answer == PermissionAnswer.Granted)
        {
            Granted.Add(permission);
        }

        return answer;
    }
}
