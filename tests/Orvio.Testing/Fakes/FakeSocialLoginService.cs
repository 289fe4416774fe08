using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Social login as a test scripts it: answered at once with <see cref="NextResult"/> unless
/// <see cref="AnswerAtOnce"/> is off; held logins wait for <see cref="Answer"/>.
/// </summary>
public sealed class FakeSocialLoginService : ISocialLoginService
{
    private readonly Queue<TaskCompletionSource<SocialLoginResult>> _held = new();

    public bool IsAvailable { get; set; } = true;

    public List<(string Scope, string State)> Logins { get; } = [];

    public SocialLoginResult NextResult { get; set; } = SocialLoginResult.Cancelled;

    public bool AnswerAtOnce { get; set; } = true;

    public Task<SocialLoginResult> LoginAsync(string scope, string state)
    {
        Logins.Add((scope, state));
        if (AnswerAtOnce)
        {
            return Task.FromResult(NextResult);
        }

        var answer = new TaskCompletionSource<SocialLoginResult>();
        _held.Enqueue(answer);
        return answer.Task;
    }

    /// <summary>Ends the oldest held login.</summary>
    public void Answer(SocialLoginResult result)
    {
        if (!_held.TryDequeue(out var answer))
        {
            throw new InvalidOperationException("No login is waiting for an answer.");
        }

        answer.SetResult(result);
    }
}
