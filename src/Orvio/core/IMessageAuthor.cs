namespace Orvio.Core;

/// <summary>Who the activity log's lines are about: the user store answers once it exists.</summary>
public interface IMessageAuthor
{
    /// <summary>The user's age label that opens every line.</summary>
    string GetAgeLabel();

    /// <summary>The user's nickname; none or blank when the user has not chosen one.</summary>
    string? GetNickname();
}
