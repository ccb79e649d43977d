using System.Runtime.InteropServices;

namespace Prismfall.Desktop;

/// <summary>
/// SIGINT and SIGTERM ask the main loop to quit the way closing the window does, saved. A loop that has not finished
/// the quit within <see cref="Grace"/> (a hung frame) is not waited for: the settings are written from here and the
/// process ends; a second signal does not wait at all.
/// </summary>
public sealed class SignalQuit : IDisposable
{
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(3);

    private readonly CancellationTokenSource stop = new();
    private readonly ManualResetEventSlim finished = new();
    private readonly Action flush;
    private readonly Action<int> exit;
    private readonly List<PosixSignalRegistration> registrations = new();
    private int signals;

    /// <param name="flush">Writes what must not be lost (the settings, the log).</param>
    /// <param name="exit">Ends the process with the code.</param>
    public SignalQuit(Action flush, Action<int> exit, TimeSpan grace)
    {
        this.flush = flush;
        this.exit = exit;
        Grace = grace;
    }

    public TimeSpan Grace { get; }

    /// <summary>A signal came: the main loop should stop at its next frame.</summary>
    public bool IsRequested => stop.IsCancellationRequested;

    /// <summary>Listens to SIGINT and SIGTERM for the process.</summary>
    public static SignalQuit Install(Action flush)
    {
        var quit = new SignalQuit(flush, Environment.Exit, DefaultGrace);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            quit.registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                // Kept alive: the loop quits and saves; the default would end the process mid-frame.
                ctx.Cancel = true;
                quit.Signal(ctx.Signal);
            }));
        return quit;
    }

    /// <summary>Handles one signal (called from the runtime's signal thread).</summary>
    public void Signal(PosixSignal signal)
    {
        int code = 128 + (signal == PosixSignal.SIGINT ? 2 : 15);
        int count = Interlocked.Increment(ref signals);
        stop.Cancel();
        if (count > 1)
        {
            ForceQuit(code, "a second signal");
            return;
        }
        _ = Task.Run(() =>
        {
            if (!finished.Wait(Grace)) ForceQuit(code, $"the game did not quit within {Grace.TotalSeconds:0} s (a frame hung)");
        });
    }

    /// <summary>The main loop has quit and saved: nothing more to do here.</summary>
    public void LoopFinished() => finished.Set();

    private void ForceQuit(int code, string why)
    {
        if (finished.IsSet) return;
        Log.Error($"Quitting at once on {why}: the settings are written and the process ends");
        try { flush(); }
        catch (Exception ex) { Log.Exception(ex); }
        exit(code);
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
        LoopFinished();
    }
}
