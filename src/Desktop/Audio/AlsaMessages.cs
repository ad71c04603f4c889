using System.Runtime.InteropServices;

namespace Sortie.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library from writing its own complaints to the terminal while raylib looks for a sound
/// device: on a machine without one it prints dozens of lines, where the game says once that it runs silent.
/// The handler is process-wide in libasound, and raylib's audio loads the same library.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing will complain.
        }
    }

    // ALSA calls it with a printf format and its arguments, which are never read here.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
}
