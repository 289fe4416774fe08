namespace Orvio.Engine;

/// <summary>The change check behind every look or layout property: storing the value it already holds redraws nothing.</summary>
internal static class Fields
{
    /// <summary>Stores <paramref name="value"/>; false when the field already held it.</summary>
    internal static bool Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        return true;
    }
}
