using System.Diagnostics;

namespace Quillfen.Engine;

/// <summary>
/// Opens addresses with the operating system's opener: xdg-open on Linux, open on macOS, the
/// shell association on Windows. The address is always one argument of its own, never part of a
/// command line, so nothing in it can be read as another argument or a shell command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        try
        {
            using var process = Process.Start(CreateStartInfo(url));
        }
        catch (Exception e)
        {
            Log.Error("[Application] Could not open " + url + ": " + e.Message);
        }
    }

    internal static ProcessStartInfo CreateStartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute hands the address to its registered handler; no cmd.exe is involved.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
