using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Hears every mouse button event as the windowing layer inside the native Raylib library delivers it, before
/// Raylib folds the frame's events into one up-or-down state (in which a press and release that come in the
/// same batch, as from a quick click or a touchpad tap, cancel out). On Linux, Raylib keeps that layer's
/// functions private, so they are found by name in the library's symbol table; on Windows the window's own
/// message handler is wrapped, as Windows allows any program to do with its windows. Elsewhere (macOS)
/// <see cref="TryInstall"/> says no and the device input reads the folded state. Raylib's own handler still
/// gets every event, after ours.
/// </summary>
internal static unsafe class MouseButtonHook
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    static Action<int, bool>? sink;

    /// <summary>Puts the hook into the open window; <paramref name="onButton"/> gets each button and whether it went down.</summary>
    public static bool TryInstall(Action<int, bool> onButton, out string? why)
    {
        why = null;
        try
        {
            if (OperatingSystem.IsWindows()) return TryWrapWindowsHandler(onButton, out why);
            if (!OperatingSystem.IsLinux()) { why = "no symbol table to find the windowing layer in on this system"; return false; }
            var path = LoadedLibraryPath("libraylib");
            if (path == null) { why = "the Raylib library is not loaded"; return false; }
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3 || !NativeLibrary.TryLoad(path, out var lib) || !NativeLibrary.TryGetExport(lib, "InitWindow", out var init))
            {
                why = "the Raylib library has no symbol table";
                return false;
            }
            nint at(string name) => init - (nint)symbols["InitWindow"] + (nint)symbols[name];
            var current = (delegate* unmanaged[Cdecl]<nint>)at("glfwGetCurrentContext");
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)at("glfwSetMouseButtonCallback");
            nint window = current();
            if (window == 0) { why = "no window is open"; return false; }
            sink = onButton;
            // Put in twice (a window opened again in the same run), Raylib's handler stays the one called after ours.
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            var before = set(window, ours);
            if ((nint)before != (nint)ours) previous = before;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or KeyNotFoundException
            or EntryPointNotFoundException or DllNotFoundException)
        {
            why = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW's actions: 0 release, 1 press (2, repeat, is not sent for buttons).
        try { if (action is 0 or 1) sink?.Invoke(button, action == 1); }
        catch (Exception) { /* nothing may unwind into native code */ }
        if (previous != null) previous(window, button, action, mods);
    }

    // ----- Windows: the window's message handler, wrapped -----
    const int GWLP_WNDPROC = -4;
    const uint WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202, WM_LBUTTONDBLCLK = 0x0203;
    static nint previousHandler;

    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW")]
    static extern nint SetWindowLongPtr(nint window, int index, nint value);

    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    static extern nint CallWindowProc(nint previous, nint window, uint message, nint wParam, nint lParam);

    static bool TryWrapWindowsHandler(Action<int, bool> onButton, out string? why)
    {
        why = null;
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) { why = "no window is open"; return false; }
        sink = onButton;
        delegate* unmanaged<nint, uint, nint, nint, nint> ours = &OnMessage;
        nint before = SetWindowLongPtr(window, GWLP_WNDPROC, (nint)ours);
        if (before == 0) { why = "the window's handler could not be wrapped"; return false; }
        if (before != (nint)ours) previousHandler = before;
        return true;
    }

    [UnmanagedCallersOnly]
    static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        try
        {
            if (message is WM_LBUTTONDOWN or WM_LBUTTONDBLCLK) sink?.Invoke(0, true);
            else if (message == WM_LBUTTONUP) sink?.Invoke(0, false);
        }
        catch (Exception) { /* nothing may unwind into native code */ }
        return CallWindowProc(previousHandler, window, message, wParam, lParam);
    }

    static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>Reads the values of named symbols from an ELF64 file's symbol table.</summary>
    static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>();
            var f = File.ReadAllBytes(path);
            if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
                throw new FormatException($"{path} is not a little-endian 64-bit ELF file");
            ulong shoff = U64(f, 0x28);
            int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
            for (int i = 0; i < shnum; i++)
            {
                int sh = Checked(f, shoff + (ulong)(i * shentsize), 64);
                if (U32(f, sh + 4) != 2) continue; // the full symbol table, locals included
                int symOff = Checked(f, U64(f, sh + 0x18), 0), symSize = (int)U64(f, sh + 0x20);
                int strSh = Checked(f, shoff + (ulong)(U32(f, sh + 0x28) * shentsize), 64);
                int strOff = Checked(f, U64(f, strSh + 0x18), 0);
                for (int s = symOff; s + 24 <= symOff + symSize && s + 24 <= f.Length; s += 24)
                {
                    int nameAt = Checked(f, (ulong)strOff + U32(f, s), 0);
                    int end = Array.IndexOf(f, (byte)0, nameAt);
                    if (end < 0) break;
                    var name = Encoding.ASCII.GetString(f, nameAt, end - nameAt);
                    ulong value = U64(f, s + 8);
                    if (value != 0 && Array.IndexOf(names, name) >= 0) found[name] = value;
                }
            }
            return found;
        }

        static int Checked(byte[] f, ulong at, int length) =>
            at + (ulong)length <= (ulong)f.Length ? (int)at : throw new FormatException("a table lies outside the file");

        static ushort U16(byte[] f, int at) => BitConverter.ToUInt16(f, at);
        static uint U32(byte[] f, int at) => BitConverter.ToUInt32(f, at);
        static ulong U64(byte[] f, int at) => BitConverter.ToUInt64(f, at);
    }
}
