using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rupawira.Desktop;

/// Keeps the native libraries' own diagnostics off the terminal: the sound library's lines about missing
/// cards and Raylib's info and warning lines say nothing a user can act on, and the app writes its own
/// one line where it matters (no sound device, no window).
public static unsafe class NativeNoise
{
    /// Call before the window opens.
    public static void Silence() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    /// Call before the sound device opens.
    public static void SilenceSoundLibrary()
    {
        if (OperatingSystem.IsLinux()) SilenceAlsa();
    }

    // ALSA prints through one process-wide error handler; the sound backend loads the same library by the same
    // name later, so a handler set here covers it. Without ALSA there is nothing to silence.
    private static void SilenceAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&IgnoreAlsaError);
    }

    // The handler is variadic in C; the arguments after the format are never read, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format) { }
}
