using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>Records the links asked for; like every opener it opens only what <see cref="UrlPolicy"/> accepts.</summary>
public sealed class FakeUrlOpener : IUrlOpener
{
    private readonly EngineLog? _log;

    public FakeUrlOpener(EngineLog? log = null)
    {
        _log = log;
    }

    public List<string> Opened { get; } = [];

    public List<string> Refused { get; } = [];

    public bool Open(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            Refused.Add(url);
            _log?.Warning("Refused to open a link that is not an absolute http or https URL: " + url);
            return false;
        }

        Opened.Add(url);
        return true;
    }
}
