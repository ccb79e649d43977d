using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Prismfall.Engine.Raylib;

/// <summary>
/// The left button's presses and releases in the order the window system sent them, each with the mouse where it was.
/// The window library keeps only the button's state from one frame to the next, so a tap whose press and release both
/// come between two frames (a quick click on a busy machine) would never show as pressed. Its native window layer
/// calls a mouse-button callback for every event; that function is not exported, so it is found in the library's
/// symbol table, checked against two exported functions, and ours is chained after the library's own. Where any of
/// that fails (another system, a stripped library) nothing is installed and the pointer reads the state as before.
/// </summary>
internal static unsafe class ButtonEventLog
{
    public readonly record struct ButtonEvent(bool Down, Vector2 WindowPosition);

    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;
    // Far more than a frame can hold; a runaway source only loses its oldest events.
    private const int Capacity = 64;

    private static readonly ButtonEvent[] pending = new ButtonEvent[Capacity];
    private static int start, count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    /// <summary>True once the callback is chained: presses and releases are logged.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Chains the callback to the open window's; false and why when it cannot.</summary>
    public static bool TryInstall(out string reason)
    {
        reason = "";
        if (Installed) return true;
        if (!OperatingSystem.IsLinux())
        {
            reason = "the window layer's callback is found on Linux only";
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)
            || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var windowHandle))
        {
            reason = "the window library's exports were not found";
            return false;
        }
        var path = LibraryPath(initWindow);
        if (path is null)
        {
            reason = "the window library's file was not found";
            return false;
        }
        var symbols = ElfSymbols.FindFunctions(path, ["InitWindow", "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"]);
        if (symbols is null)
        {
            reason = $"'{path}' has no full symbol table with the window layer's functions";
            return false;
        }
        // Both exported functions must sit where the table says: then the table is the loaded file's.
        long loadBase = initWindow - (long)symbols["InitWindow"];
        if (loadBase + (long)symbols["GetWindowHandle"] != windowHandle)
        {
            reason = $"the symbol table of '{path}' does not match the loaded library";
            return false;
        }
        var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(loadBase + (long)symbols["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (long)symbols["glfwSetMouseButtonCallback"]);
        var window = currentContext();
        if (window == IntPtr.Zero)
        {
            reason = "no window is open";
            return false;
        }
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnMouseButton;
        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)ours);
        start = count = 0;
        Installed = true;
        return true;
    }

    /// <summary>Hands over the events logged since the last call, oldest first.</summary>
    public static void Drain(List<ButtonEvent> into)
    {
        for (; count > 0; count--, start = (start + 1) % Capacity) into.Add(pending[start]);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // The library's own callback first: it keeps the state the rest of the window code reads.
        if (previous != null) previous(window, button, action, mods);
        if (button != LeftButton || (action != Press && action != Release)) return;
        if (count == Capacity)
        {
            start = (start + 1) % Capacity;
            count--;
        }
        pending[(start + count) % Capacity] = new ButtonEvent(action == Press, Raylib_cs.Raylib.GetMousePosition());
        count++;
    }

    private static string? LibraryPath(IntPtr address)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr))
            return null;
        var info = stackalloc IntPtr[4];
        if (((delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, int>)dladdr)(address, info) == 0 || info[0] == IntPtr.Zero) return null;
        return Marshal.PtrToStringUTF8(info[0]);
    }
}
