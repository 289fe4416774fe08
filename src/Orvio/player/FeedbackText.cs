namespace Orvio.Player;

/// <summary>Lengths of user-written texts in whole characters, and their form on the wire without lone surrogates.</summary>
public static class FeedbackText
{
    /// <summary>The number of characters: a surrogate pair is one, a lone surrogate one too.</summary>
    public static int Length(string? text)
    {
        var count = 0;
        foreach (var _ in (text ?? string.Empty).EnumerateRunes())
        {
            count++;
        }

        return count;
    }

    /// <summary>The text with every lone surrogate left out (a form cannot carry one).</summary>
    public static string WithoutLoneSurrogates(string? text)
    {
        text ??= string.Empty;
        var builder = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var unit = text[i];
            if (char.IsHighSurrogate(unit) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(unit).Append(text[++i]);
            }
            else if (!char.IsSurrogate(unit))
            {
                builder.Append(unit);
            }
        }

        return builder.ToString();
    }
}
