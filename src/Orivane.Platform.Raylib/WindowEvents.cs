using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Listens to the window's own mouse-button and key events ahead of raylib. raylib keeps only the state a button
/// is in when the frame polls, so a click pressed and released between two polls vanishes; here every press is
/// counted. F12 is kept from raylib altogether, whose built-in capture would write a second screenshot beside the
/// viewer's. The window library is linked into raylib's shared object without exports, so its functions are found
/// in the object's symbol table (Linux); where that fails the viewer reads held states only.
/// </summary>
internal static unsafe class WindowEvents
{
    private const int Press = 1;
    private const int Release = 0;
    private const int KeyF12 = 301;

    private static readonly int[] ButtonPresses = new int[InputState.MouseButtons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;
    private static int _f12Presses;

    public static bool attached { get; private set; }

    public static bool f12Held { get; private set; }

    public static void Attach()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var setMouseButton = Find("glfwSetMouseButtonCallback", out var setKey);
            if (setMouseButton == 0 || setKey == 0)
            {
                Log.Warning("The window's button events are out of reach: a click within one frame may be missed.");
                return;
            }
            var window = (nint)Raylib.GetWindowHandle();
            _raylibMouseButton = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
                delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setMouseButton)(window, &OnMouseButton);
            _raylibKey = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>,
                delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)setKey)(window, &OnKey);
            attached = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"The window's button events are out of reach ({e.Message}): a click within one frame may be missed.");
        }
    }

    /// <summary>Presses of a button since the previous call.</summary>
    public static int TakeButtonPresses(int button)
    {
        var presses = ButtonPresses[button];
        ButtonPresses[button] = 0;
        return presses;
    }

    public static int TakeF12Presses()
    {
        var presses = _f12Presses;
        _f12Presses = 0;
        return presses;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == Press && (uint)button < ButtonPresses.Length) ButtonPresses[button]++;
        if (_raylibMouseButton != null) _raylibMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == KeyF12)
        {
            if (action == Press)
            {
                _f12Presses++;
                f12Held = true;
            }
            else if (action == Release) f12Held = false;
            return;
        }
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
    }

    /// <summary>
    /// The addresses of the two callback setters inside the loaded raylib, or 0; an exported function checks that
    /// the symbol table read is the one of the object in memory.
    /// </summary>
    private static nint Find(string mouseButtonSetter, out nint keySetter)
    {
        keySetter = 0;
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(library, "GetWindowHandle");
        if (dladdr(anchor, out var info) == 0 || info.fileName == 0) return 0;
        var path = Marshal.PtrToStringUTF8(info.fileName)!;
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "GetWindowHandle", mouseButtonSetter, "glfwSetKeyCallback");
        if (symbols[0] == 0 || info.fileBase + (nint)symbols[0] != anchor) return 0;
        keySetter = symbols[2] == 0 ? 0 : info.fileBase + (nint)symbols[2];
        return symbols[1] == 0 ? 0 : info.fileBase + (nint)symbols[1];
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint fileName;
        public nint fileBase;
        public nint symbolName;
        public nint symbolAddress;
    }
}
