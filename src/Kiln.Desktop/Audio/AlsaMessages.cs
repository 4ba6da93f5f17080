using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Desktop.Audio;

/// <summary>
/// The Linux sound library prints a dozen lines of its own when there is no sound card. While the
/// device opens they are held back, so a machine without sound logs just the game's one line.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> s_setHandler;

    /// <summary>Runs <paramref name="open"/> with the sound library's error printing off, then puts it back.</summary>
    public static void Quiet(Action open)
    {
        bool quiet = Find() && s_setHandler(&Ignore) == 0;
        try
        {
            open();
        }
        finally
        {
            if (quiet)
            {
                s_setHandler(null);
            }
        }
    }

    private static bool Find()
    {
        if (s_setHandler is not null)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            return false;
        }
        s_setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
        return true;
    }

    // The handler is variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
