using System.Runtime.InteropServices;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened before raylib tries: raylib 5.5 crashes the process
/// inside InitWindow when GLFW cannot reach a display.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why not. Tests use it to skip window tests with the reason.</summary>
    public static string? WhyNoDisplay()
    {
        using var connection = Connect(out var reason);
        return reason;
    }

    /// <summary>
    /// Opens a connection to the display and keeps it until disposed. An X server started without
    /// "-noreset" resets when its last client leaves; a window opened while it resets crashes
    /// inside GLFW. Holding this connection until InitWindow has returned keeps the server's
    /// client count above zero throughout. Null (with <paramref name="whyNot"/> null) where no
    /// X display is involved.
    /// </summary>
    internal static IDisposable? Connect(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        // The bundled GLFW speaks X11 only.
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            whyNot = "no display: DISPLAY is not set";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            whyNot = "libX11 is not installed";
            return null;
        }

        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var display = open(null);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            whyNot = "the display " + name + " does not answer";
            return null;
        }

        return new Connection(x11, display);
    }

    private sealed class Connection(nint x11, nint display) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            close(display);
            NativeLibrary.Free(x11);
        }
    }
}
