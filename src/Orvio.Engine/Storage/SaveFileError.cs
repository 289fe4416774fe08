namespace Orvio.Engine;

/// <summary>Why a save-file or save-crypto operation failed.</summary>
public enum SaveFileError
{
    /// <summary>The operation succeeded.</summary>
    None = 0,

    /// <summary>The file system failed: disk full, file not writable, a folder or path in the way.</summary>
    IoError = 1,

    /// <summary>The system refused access (permissions, security policy).</summary>
    AccessDenied = 2,

    /// <summary>
    /// The file (or a stored value) cannot be read in its format. A damaged save file is left
    /// untouched so that the caller can set it aside.
    /// </summary>
    Corrupt = 3,

    /// <summary>An encrypted value did not authenticate: wrong password or altered bytes.</summary>
    WrongPassword = 4,

    /// <summary>The key, file or backup the operation needs is not there.</summary>
    NotFound = 5,

    /// <summary>A key, value or file name the library refuses (a name with a path in it, broken UTF-16 text).</summary>
    InvalidArgument = 6,

    /// <summary>Anything else.</summary>
    Other = 7,
}
