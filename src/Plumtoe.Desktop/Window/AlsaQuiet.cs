using System.Runtime.InteropServices;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// On Linux without a sound card the ALSA library prints a screenful of errors while the sound device is
/// looked for; the game says it once itself. This hands ALSA an error handler that says nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
