namespace Orvio.Core;

/// <summary>What a "focus" link's minutes turned out to be.</summary>
public enum DeepLinkFocusTime
{
    /// <summary>Missing or blank: the link asks for nothing.</summary>
    Blank,

    /// <summary>Not a whole number.</summary>
    NotANumber,

    /// <summary>A whole number outside the minutes a focus may last.</summary>
    OutOfRange,

    Valid,
}
