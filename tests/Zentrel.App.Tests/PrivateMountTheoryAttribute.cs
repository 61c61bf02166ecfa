using System.Diagnostics;

namespace Zentrel.App.Tests;

/// <summary>
/// A test that gives the app a small file system of its own (a tmpfs in a private mount namespace, made with
/// unshare): it needs a Linux machine that lets the test make one, and is skipped with the reason elsewhere.
/// </summary>
public sealed class PrivateMountTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<bool> Available = new(Probe);

    public PrivateMountTheoryAttribute()
    {
        if (!Available.Value)
        {
            Skip = "needs a private mount namespace: run as root on Linux with unshare(1) (util-linux)";
        }
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo("unshare", ["-m", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs /mnt"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null || !p.WaitForExit(10_000))
            {
                p?.Kill();
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
