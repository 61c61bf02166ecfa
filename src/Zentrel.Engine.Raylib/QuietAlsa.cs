using System.Runtime.InteropServices;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// Keeps ALSA's own error lines off the console while the audio device is probed; a machine without sound
/// then shows the game's one warning instead of a screenful of library noise.
/// </summary>
internal static unsafe class QuietAlsa
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        // The handler is variadic in C; ignoring every argument is safe for the caller-cleans convention.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        set(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format)
    {
    }
}
