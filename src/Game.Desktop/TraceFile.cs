using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Platform;

namespace Prismfall.Desktop;

/// <summary>
/// One line per moment a script driving the window waits for (`level_started`, `bomb_loaded TYPE X Y` with the loaded
/// bomb's point in window pixels, `finger_down`, `finger_up`, `shot`, and `dialog_button LABEL X Y` for each button of
/// a dialog that came, its label's spaces written as underscores), each after the seconds since the start, written
/// as it happens: a check can press on the bomb when the game is ready and see that it flew, without the developer log
/// or a screenshot compare.
/// </summary>
public sealed class TraceFile : IDisposable
{
    private readonly StreamWriter writer;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    private readonly Func<Vector2, Vector2> toWindow;

    private TraceFile(StreamWriter writer, Func<Vector2, Vector2> toWindow)
    {
        this.writer = writer;
        this.toWindow = toWindow;
        Level.OnLevelStarted += LevelStarted;
        Catapult.OnBombAttached += BombAttached;
        Catapult.ShouldShotBomb += Shot;
        FingerHintTutorialComponent.OnFingerDown += FingerDown;
        FingerHintTutorialComponent.OnFingerUp += FingerUp;
        ModalDialog.OnShown += DialogShown;
    }

    /// <summary>Opens the file (a new one each run); null and the reason when it cannot be written.</summary>
    /// <param name="toWindow">From the game's screen pixels (origin bottom-left) to the window's (origin top-left).</param>
    public static TraceFile? Open(string path, Func<Vector2, Vector2> toWindow, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new TraceFile(new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true }, toWindow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Trace file '{path}' cannot be written: {ex.Message}";
            return null;
        }
    }

    private void LevelStarted(Level level) => Write("level_started");

    private void BombAttached(BombType type)
    {
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        var camera = level?.GameCamera;
        var catapult = level?.Catapult;
        if (camera is null || catapult.IsNull())
        {
            Write($"bomb_loaded {type}");
            return;
        }
        var s = camera.WorldToScreenPoint(catapult!.DragController.RestPosition);
        var w = toWindow(new Vector2(s.X, s.Y));
        Write(string.Create(CultureInfo.InvariantCulture, $"bomb_loaded {type} {w.X:F0} {w.Y:F0}"));
    }

    private void Shot(SimpleBomb bomb, Vector2 velocity) => Write("shot");

    private void FingerDown(Transform finger) => Write("finger_down");

    private void FingerUp() => Write("finger_up");

    private void DialogShown(ModalDialog dialog)
    {
        foreach (var label in dialog.ButtonLabels)
        {
            var button = dialog.ButtonLabelled(label);
            if (button is null) continue;
            var w = toWindow(dialog.FinalCentre(button));
            Write(string.Create(CultureInfo.InvariantCulture, $"dialog_button {label.Replace(' ', '_')} {w.X:F0} {w.Y:F0}"));
        }
    }

    private void Write(string line)
    {
        try { writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds:F3} {line}")); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Level.OnLevelStarted -= LevelStarted;
        Catapult.OnBombAttached -= BombAttached;
        Catapult.ShouldShotBomb -= Shot;
        FingerHintTutorialComponent.OnFingerDown -= FingerDown;
        FingerHintTutorialComponent.OnFingerUp -= FingerUp;
        ModalDialog.OnShown -= DialogShown;
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}
