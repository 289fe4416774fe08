using System.ComponentModel;
using System.Diagnostics;

namespace Orvio.Desktop.Text;

/// <summary>
/// Finds the fonts through fontconfig: LXGW WenKai (regular and bold) for text, Droid Sans Fallback
/// behind it. Without fontconfig the Debian paths are tried. A missing font is an error that names
/// the package to install.
/// </summary>
public sealed class FontLocator
{
    public const string TextFamily = "LXGW WenKai";
    public const string FallbackFamily = "Droid Sans Fallback";
    public const string TextPackage = "fonts-lxgw-wenkai";
    public const string FallbackPackage = "fonts-droid-fallback";

    private static readonly TimeSpan _fcMatchTimeout = TimeSpan.FromSeconds(5);

    private readonly Func<string, string?> _fcMatch;
    private readonly Func<string, bool> _fileExists;

    /// <param name="fcMatch">Answers fc-match's "file, family, style" lines for a pattern, or null when it cannot run.</param>
    public FontLocator(Func<string, string?>? fcMatch = null, Func<string, bool>? fileExists = null)
    {
        _fcMatch = fcMatch ?? RunFcMatch;
        _fileExists = fileExists ?? File.Exists;
    }

    /// <summary>The fonts to use, or null with a one-line <paramref name="error"/>.</summary>
    public FontFiles? Locate(string? fontOverride, out string? error)
    {
        // Each query starts a process; run them side by side, start-up waits for the slowest only.
        var fallbackQuery = Task.Run(() => Find(FallbackFamily, "Regular", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"));
        var regularQuery = fontOverride is null ? Task.Run(() => Find(TextFamily, "Regular", "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf")) : null;
        var boldQuery = fontOverride is null ? Task.Run(() => Find(TextFamily, "Bold", "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf")) : null;
        var fallback = fallbackQuery.GetAwaiter().GetResult();
        if (fontOverride is not null)
        {
            if (!_fileExists(fontOverride))
            {
                error = $"--font: there is no file {fontOverride}";
                return null;
            }

            error = null;
            return new FontFiles(fontOverride, fontOverride, fallback);
        }

        var regular = regularQuery!.GetAwaiter().GetResult();
        if (regular is null)
        {
            error = $"the font {TextFamily} is missing: install the Debian package {TextPackage} (or give --font PATH)";
            return null;
        }

        if (fallback is null)
        {
            error = $"the font {FallbackFamily} is missing: install the Debian package {FallbackPackage}";
            return null;
        }

        var bold = boldQuery!.GetAwaiter().GetResult() ?? regular;
        error = null;
        return new FontFiles(regular, bold, fallback);
    }

    private string? Find(string family, string style, string debianPath)
    {
        var answer = _fcMatch($"{family}:style={style}");
        if (answer is not null)
        {
            var lines = answer.Split('\n');
            if (lines.Length >= 3
                && lines[1].Split(',').Any(name => string.Equals(name.Trim(), family, StringComparison.OrdinalIgnoreCase))
                && lines[2].Split(',').Any(name => string.Equals(name.Trim(), style, StringComparison.OrdinalIgnoreCase))
                && !lines[0].EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
                && _fileExists(lines[0]))
            {
                return lines[0];
            }
        }

        // fontconfig may be missing or may know only a collection of the family.
        return _fileExists(debianPath) ? debianPath : null;
    }

    private static string? RunFcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}\n%{family}\n%{style}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(_fcMatchTimeout))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
