namespace Prismfall.Platform;

/// <summary>
/// The application quits on a fault it must not run past (a service started without the player's consent): the
/// error line, the store saved, then the exit with a non-zero code. Tests put their own <see cref="Handler"/>.
/// </summary>
public static class PlatformQuit
{
    public const int ExitCode = 4;

    private static Action<int>? handler;

    static PlatformQuit() => World.Disposed += _ => handler = null;

    /// <summary>What quitting does; by default the process exits with the code.</summary>
    public static Action<int> Handler
    {
        get => handler ?? Exit;
        set => handler = value;
    }

    public static void Quit(string error)
    {
        Log.Error(error);
        Prefs.Flush();
        Log.Flush();
        Handler(ExitCode);
    }

    /// <summary>The application ends now without a fault (the developer's reset of the stored settings), the store written first.</summary>
    public static void Exit()
    {
        Prefs.Flush();
        Log.Flush();
        Handler(0);
    }

    private static void Exit(int code) => Environment.Exit(code);
}
