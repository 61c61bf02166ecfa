/*
 * Looks for a bold font file by asking the fc-match tool first and trying one fixed path second.
 * Failures on the way become null, so a machine without fontconfig moves on to the next choice.
 */
using System.Diagnostics;

namespace Zentrel.Engine.Raylib;

/// <summary>Finds the bold sans-serif the game's text uses: through fontconfig, then a known path.</summary>
internal static class SystemFonts
{
    private const string KnownBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>A bold sans-serif font file, or null when none is installed (the built-in font then serves).</summary>
    public static string? FindBoldSans()
    {
        var found = FontConfig("sans-serif:bold");
        if (found is not null && File.Exists(found))
        {
            return found;
        }
        return File.Exists(KnownBold) ? KnownBold : null;
    }

    private static string? FontConfig(string pattern)
    {
        try
        {
            // The format makes fc-match print only the file path, and without a shell the pattern
            // arrives as one argument.
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            var path = output.Trim();
            // Only .ttf and .otf paths pass, in either letter case; a .ttc collection gives null
            // and leads to the fixed path.
            return p.ExitCode == 0 && path.Length > 0 && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed.
            return null;
        }
    }
}
