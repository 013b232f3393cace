using System.Runtime.InteropServices;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>
/// Gives the ALSA library an error handler that drops its messages. Left alone it prints dozens of lines to the
/// console on a machine without a sound card, before the game has said a word; the game reports the outcome
/// itself, in one line.
/// </summary>
internal static class AlsaQuiet
{
    // Kept for the life of the process: the library calls it whenever it has something to complain about.
    private static ErrorHandler? _handler;

    // The library's handler also takes printf-style arguments after these; they are left unread.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    public static void Install()
    {
        if (_handler is not null || !OperatingSystem.IsLinux()) return;
        try
        {
            var handler = new ErrorHandler(static (_, _, _, _, _) => { });
            if (snd_lib_error_set_handler(Marshal.GetFunctionPointerForDelegate(handler)) == 0) _handler = handler;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA on this machine: nothing to keep quiet.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
