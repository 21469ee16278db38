using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vela.Engine.Desktop.Audio;

/// <summary>
/// Hands the system sound library an error printer that prints nothing. Its own printer writes every
/// failed device probe to stderr, which on a machine without sound is some forty lines at start-up.
/// Where the library is missing there is nothing to silence.
/// </summary>
internal static unsafe class QuietSoundLibrary
{
    private static bool done;

    public static void Silence()
    {
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }
        done = true;
        try
        {
            if (NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)
                && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr setHandler))
            {
                ((delegate* unmanaged<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No library to quiet.
        }
    }

    // The library's printer takes a format and variadic arguments after these; ignoring them all is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format)
    {
    }
}
