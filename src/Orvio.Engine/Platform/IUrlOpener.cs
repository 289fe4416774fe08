namespace Orvio.Engine;

/// <summary>
/// Opens a link in the system's browser. Every implementation checks
/// <see cref="UrlPolicy.IsOpenable"/> first: anything but an absolute http or https URL is
/// refused, logged as a warning and not opened. Main thread only.
/// </summary>
public interface IUrlOpener
{
    /// <summary>True when the link was handed to the system; false when it was refused.</summary>
    bool Open(string url);
}
