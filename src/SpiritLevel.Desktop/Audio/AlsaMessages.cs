using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines off the terminal while the sound device is being opened: on a machine
/// without a sound card it prints dozens of them, where one line of ours says what happened.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs the action with ALSA's error lines dropped; runs it plainly where there is no ALSA library.</summary>
    public static void Quiet(Action action)
    {
        bool quieted = TrySetHandler(&Ignore);
        try
        {
            action();
        }
        finally
        {
            // null puts back ALSA's own handler, which prints
            if (quieted) TrySetHandler(null);
        }
    }

    private static bool TrySetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // the handler is variadic in C; the arguments after the format are never read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
