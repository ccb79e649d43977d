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

    private static Task<Functions>? lookingUp;

    /// <summary>True once the callback is chained: presses and releases are logged.</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Starts finding the window layer's functions on a thread of its own (reading the library's symbol table takes
    /// tens of milliseconds, and the pool's workers are busy with the start's reads): called before the window opens,
    /// the search runs beside it.
    /// </summary>
    public static void FindAhead()
    {
        if (!Installed && lookingUp is null) lookingUp = Task.Factory.StartNew(Find, TaskCreationOptions.LongRunning);
    }

    /// <summary>Chains the callback to the open window's; false and why when it cannot.</summary>
    public static bool TryInstall(out string reason)
    {
        reason = "";
        if (Installed) return true;
        var found = lookingUp?.GetAwaiter().GetResult() ?? Find();
        lookingUp = null;
        if (found.Reason is not null)
        {
            reason = found.Reason;
            return false;
        }
        var window = found.CurrentContext();
        if (window == IntPtr.Zero)
        {
            reason = "no window is open";
            return false;
        }
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnMouseButton;
        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)found.SetCallback(window, (IntPtr)ours);
        start = count = 0;
        Installed = true;
        return true;
    }

    private readonly struct Functions(string? reason, delegate* unmanaged[Cdecl]<IntPtr> currentContext,
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setCallback)
    {
        public readonly string? Reason = reason;
        public readonly delegate* unmanaged[Cdecl]<IntPtr> CurrentContext = currentContext;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> SetCallback = setCallback;

        public static Functions Failed(string reason) => new(reason, null, null);
    }

    // The window layer's two functions, found in the library's symbol table and checked against its exports.
    private static Functions Find()
    {
        if (!OperatingSystem.IsLinux()) return Functions.Failed("the window layer's callback is found on Linux only");
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)
            || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var windowHandle))
            return Functions.Failed("the window library's exports were not found");
        var path = LibraryPath(initWindow);
        if (path is null) return Functions.Failed("the window library's file was not found");
        var symbols = ElfSymbols.FindFunctions(path, ["InitWindow", "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"]);
        if (symbols is null) return Functions.Failed($"'{path}' has no full symbol table with the window layer's functions");
        // Both exported functions must sit where the table says: then the table is the loaded file's.
        long loadBase = initWindow - (long)symbols["InitWindow"];
        if (loadBase + (long)symbols["GetWindowHandle"] != windowHandle)
            return Functions.Failed($"the symbol table of '{path}' does not match the loaded library");
        return new Functions(null, (delegate* unmanaged[Cdecl]<IntPtr>)(loadBase + (long)symbols["glfwGetCurrentContext"]),
            (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (long)symbols["glfwSetMouseButtonCallback"]));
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
