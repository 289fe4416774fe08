namespace Orvio.Core;

/// <summary>A reply's payload does not fit its record; the message names the key and what was found.</summary>
public sealed class ReplyFormatException : Exception
{
    public ReplyFormatException()
    {
    }

    public ReplyFormatException(string message)
        : base(message)
    {
    }

    public ReplyFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
