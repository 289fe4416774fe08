namespace Orvio.Engine;

/// <summary>The system clipboard's text. Main thread only.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, empty when it holds none. Outside input: read it as data only.</summary>
    string GetText();

    /// <summary>Replaces the clipboard's text; an empty text clears it.</summary>
    void SetText(string text);
}
