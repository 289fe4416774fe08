using Orvio.Engine;

namespace Orvio.Testing;

public sealed class FakeClipboard : IClipboard
{
    /// <summary>What the clipboard holds now; a test puts a copied text here.</summary>
    public string Text { get; set; } = string.Empty;

    public List<string> Writes { get; } = [];

    public int ReadCount { get; private set; }

    public string GetText()
    {
        ReadCount++;
        return Text;
    }

    public void SetText(string text)
    {
        Writes.Add(text);
        Text = text;
    }
}
