using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Orvio.Desktop;

/// <summary>
/// The data folder holds the save file (the user id in it logs in as that user), the
/// credentials, logs and reports: it and everything in it are for the user alone.
/// </summary>
[UnsupportedOSPlatform("windows")]
public static class DataFolder
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Group and others lose every right on what the process creates from now on.
    private const uint PrivateUmask = 0x3F; // 077

    /// <summary>
    /// Creates the folder 0700 (or tightens it), tightens everything already in it (folders 0700,
    /// files 0600), and makes the process create its files and folders for the user alone.
    /// </summary>
    public static void Prepare(string path)
    {
        try
        {
            _ = umask(PrivateUmask);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's umask the files the program names itself still get their modes.
        }

        Directory.CreateDirectory(path, FolderMode);
        Tighten(path);
    }

    /// <summary>Takes group and others' rights off the folder and everything under it; links are left alone, so nothing outside is touched.</summary>
    public static void Tighten(string path)
    {
        var root = new DirectoryInfo(path);
        Restrict(root, FolderMode);
        var pending = new Stack<DirectoryInfo>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            IEnumerable<FileSystemInfo> entries;
            try
            {
                entries = pending.Pop().EnumerateFileSystemInfos();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            foreach (var entry in entries)
            {
                if (entry.LinkTarget is not null)
                {
                    continue;
                }

                if (entry is DirectoryInfo folder)
                {
                    Restrict(folder, FolderMode);
                    pending.Push(folder);
                }
                else
                {
                    Restrict(entry, FileMode);
                }
            }
        }
    }

    // Only ever takes rights away: a file the user made read-only stays read-only.
    private static void Restrict(FileSystemInfo entry, UnixFileMode allowed)
    {
        try
        {
            var mode = entry.UnixFileMode;
            if ((mode & ~allowed) != 0)
            {
                entry.UnixFileMode = mode & allowed;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another user's file in the folder: nothing this program can change.
        }
    }

    [DllImport("libc.so.6", EntryPoint = "umask")]
    private static extern uint umask(uint mask);
}
