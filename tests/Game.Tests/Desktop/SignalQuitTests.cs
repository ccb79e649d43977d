/*
 * Checks how a stop signal ends the process, first on SignalQuit alone and then on the real
 * program. The first tests build SignalQuit with a flush and an exit callback that only record
 * themselves, so their order and the exit code can be read while the test process lives on. The
 * exit callback also sets an event, which the tests wait on because the callbacks may run on
 * another thread. The last test starts the game as a child process, kills it once a match has
 * begun, and reads its exit code, output and saved settings.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Prismfall.Desktop;

namespace Prismfall.Game.Tests.Desktop;

/// <summary>Ctrl+C and a kill quit the game saved: by the main loop, or from the signal when the loop hangs.</summary>
public sealed class SignalQuitTests
{
    private readonly List<string> happened = new();
    private readonly ManualResetEventSlim exited = new();

    /// <summary>
    /// The exit entry is added before the event is set, so a test that has seen the event finds the
    /// list complete.
    /// </summary>
    private SignalQuit Quit(double graceSeconds) => new(() => { lock (happened) happened.Add("flush"); },
        code => { lock (happened) happened.Add("exit " + code); exited.Set(); }, TimeSpan.FromSeconds(graceSeconds));

    [Fact]
    public void ALoopThatQuitsInTimeIsLeftToSaveByItself()
    {
        using var quit = Quit(0.3);
        quit.Signal(PosixSignal.SIGTERM);
        Assert.True(quit.IsRequested);
        quit.LoopFinished();
        // One second outlasts the 0.3 s grace, so a forced exit that LoopFinished had not called
        // off would show here.
        Assert.False(exited.Wait(TimeSpan.FromSeconds(1)));
        Assert.Empty(happened);
    }

    /// <summary>
    /// The codes are 128 plus the signal's number: 15 for SIGTERM gives 143, 2 for SIGINT gives
    /// 130.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    public void AHungLoopIsNotWaitedForTheSettingsAreWrittenAndTheProcessEnds(PosixSignal signal, int code)
    {
        using var quit = Quit(0.2);
        quit.Signal(signal);
        Assert.True(exited.Wait(TimeSpan.FromSeconds(30)), "the process was never ended");
        Assert.Equal(["flush", "exit " + code], happened);
    }

    [Fact]
    public void ASecondSignalDoesNotWait()
    {
        // The grace is far longer than the 5 s waited below, so only the second signal can explain
        // an exit in time.
        using var quit = Quit(60);
        quit.Signal(PosixSignal.SIGINT);
        quit.Signal(PosixSignal.SIGINT);
        Assert.True(exited.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal(["flush", "exit 130"], happened);
    }

    // The real program, headless with no frame limit: a kill quits it through the game's own quit, saved.
    [Fact]
    public async Task AKilledHeadlessRunQuitsCleanlyAndSaves()
    {
        var data = Path.Combine(Path.GetTempPath(), "prismfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var arg in new[] { "--headless", "--frames", "0", "--dev" }) start.ArgumentList.Add(arg);
            start.Environment["PRISMFALL_DATA_DIR"] = data;
            using var game = Process.Start(start)!;
            // Both pipes are drained from the start: a child that fills an unread pipe blocks on
            // its write and would never reach its quit.
            var output = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            var log = Path.Combine(data, "logs", "prismfall.log");
            // Until the level is under way (a busy machine may take its time).
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(120) && !(File.Exists(log) && ReadShared(log).Contains("event match_start", StringComparison.Ordinal)))
                Thread.Sleep(100);
            Assert.True(File.Exists(log), "the game never started");
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(game.WaitForExit(60_000), "the game ignored the kill");
            // Zero means the loop ended by itself; the forced way out would give 143 for this
            // signal.
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("headless run finished", await output, StringComparison.Ordinal);
            Assert.Contains("\"sessions_count_key\":1", File.ReadAllText(Path.Combine(data, "settings.json")), StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The game still has the log open for writing while this reads it, so the share mode must
    /// allow a writer.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
