using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// Opens the audio device without the sound libraries' own complaints on standard error: on a
/// computer without a sound device ALSA writes a score of lines there and raylib one more. The
/// window says in one log line instead that the game runs silently.
/// </summary>
internal static unsafe class QuietAudioStart
{
    /// <summary>Opens the device; false when there is none to play on.</summary>
    internal static bool Open()
    {
        SilenceAlsa();
        SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            InitAudioDevice();
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }

        return IsAudioDeviceReady();
    }

    /// <summary>
    /// ALSA reports through a handler that prints by default; raylib's audio loads the same
    /// library, so a handler set here takes its reports. Nothing happens where ALSA is absent.
    /// </summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        }
    }

    // ALSA's handler is variadic; the arguments after the format are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
