namespace Orvio.Player;

/// <summary>One feedback entry: what the user wrote and the answer (blank while there is none).</summary>
public sealed class UserQuestionDomain : BaseDomain
{
    public string? Content { get; set; }

    public string? Reply { get; set; }

    public bool HasReply => !string.IsNullOrWhiteSpace(Reply);
}
