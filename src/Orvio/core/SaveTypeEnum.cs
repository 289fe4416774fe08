namespace Orvio.Core;

/// <summary>How a list store's value is kept in the save file.</summary>
public enum SaveTypeEnum
{
    /// <summary>The save file's own value form. The save file keeps text only, so this is the JSON text as well.</summary>
    Native = 0,

    /// <summary>One JSON text.</summary>
    Json = 1,
}
