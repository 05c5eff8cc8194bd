using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse's left button, in order, as GLFW reports them. raylib
/// only keeps the button's state at the last poll, so a click whose press and release both
/// come between two frames (a touchpad tap, a quick click in a slow frame) would be lost; this
/// puts a callback of ours in front of raylib's (which still runs) to keep each one. GLFW is
/// linked inside raylib's library without exported names, so its entry is found through the
/// library's symbol table; where that cannot be done the button's state is polled as before.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const int LeftButton = 0;
    private const int Release = 0;

    private static readonly List<bool> _pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    // Set by a worker while the window opens; a lookup not started by then is made where it is needed.
    private static volatile Task<nint?>? _lookup;

    /// <summary>True once the callback is in place for the open window.</summary>
    internal static bool Installed { get; private set; }

    /// <summary>Starts looking for GLFW's entry on the thread pool, so it is found while the window opens.</summary>
    internal static void StartLookup()
    {
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            _lookup ??= Task.Run(FindSetMouseButtonCallback);
        }
    }

    /// <summary>Puts the callback in place; call once the window is open. False (nothing changed) when the library does not allow it.</summary>
    internal static bool TryInstall()
    {
        if (Installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return false;
        }

        try
        {
            var found = _lookup is { } lookup ? lookup.GetAwaiter().GetResult() : FindSetMouseButtonCallback();
            if (found is not { } setCallback)
            {
                return false;
            }

            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (window == 0)
            {
                return false;
            }

            _raylibCallback = set(window, &OnMouseButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The left button's presses (true) and releases (false) since the last call, oldest first.</summary>
    internal static void Drain(List<bool> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW calls back on the main thread, inside raylib's event poll.
        if (button == LeftButton)
        {
            _pending.Add(action != Release);
        }

        if (_raylibCallback != null)
        {
            _raylibCallback(window, button, action, mods);
        }
    }

    /// <summary>The address of GLFW's glfwSetMouseButtonCallback inside the loaded raylib library, or null.</summary>
    private static nint? FindSetMouseButtonCallback()
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var known = NativeLibrary.GetExport(library, nameof(Raylib_cs.Raylib.GetWindowHandle));
        if (LibraryFileAt(known) is not { } path)
        {
            return null;
        }

        var symbols = ElfSymbols.Read(path, nameof(Raylib_cs.Raylib.GetWindowHandle), "glfwSetMouseButtonCallback");
        if (symbols.Count != 2)
        {
            return null;
        }

        // Both live in the same library, so they are the same distance apart in memory as in the file.
        return known - (nint)symbols[nameof(Raylib_cs.Raylib.GetWindowHandle)] + (nint)symbols["glfwSetMouseButtonCallback"];
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? LibraryFileAt(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var path = line.IndexOf('/', StringComparison.Ordinal);
            if (dash < 0 || space < dash || path < 0
                || !ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var from)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var to))
            {
                continue;
            }

            if ((ulong)address >= from && (ulong)address < to)
            {
                return line[path..];
            }
        }

        return null;
    }
}
