namespace Orvio.Core;

/// <summary>Reading a reply's headers, whose names servers write in any case.</summary>
internal static class ReplyHeaders
{
    /// <summary>The value under <paramref name="name"/>, matched exactly first and then without regard to case; none without headers.</summary>
    public static string? Find(IReadOnlyDictionary<string, string>? headers, string name)
    {
        if (headers is null)
        {
            return null;
        }

        if (headers.TryGetValue(name, out var value))
        {
            return value;
        }

        foreach (var (key, found) in headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return found;
            }
        }

        return null;
    }
}
