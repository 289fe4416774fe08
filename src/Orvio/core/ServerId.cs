namespace Orvio.Core;

/// <summary>What every id the server issues looks like: more than 9 characters, beginning with a lower-case letter or a digit.</summary>
public static class ServerId
{
    public const int MinLength = 10;

    public static bool IsValid([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? id) =>
        id is { Length: >= MinLength } && (char.IsAsciiLetterLower(id[0]) || char.IsAsciiDigit(id[0]));
}
