/*
 * Plays a level with a scripted pointer and reads back the trace it leaves. The first test opens
 * the trace with a mapping from game to window coordinates, starts the game, waits for an active
 * catapult and drags it to fire one shot; the trace is disposed before its lines are read. The
 * second covers a path that cannot be opened as a file.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Desktop;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Desktop;

/// <summary>The trace a window check waits on: the loaded bomb's place, and the shot that a pull makes.</summary>
public sealed class TraceFileTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly string path = Path.Combine(Path.GetTempPath(), "prismfall-tests", Guid.NewGuid().ToString("N"), "trace.txt");

    public void Dispose()
    {
        app.Dispose();
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void TheTraceGivesTheLoadedBombsPlaceAndThenTheShot()
    {
        // A window twice the game's size, shifted: the place is given in the window's pixels, origin top-left.
        var trace = TraceFile.Open(path, p => new Vector2(10f + p.X * 2f, 20f + (Screen.Height - p.Y) * 2f), out var error);
        Assert.Null(error);
        using (trace)
        {
            Program.Start(app.World, new LaunchOptions());
            var pointer = InputSystem.Current.UseScriptedPointer();
            Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult is { IsCatapultActive: true }, 600));
            var level = LevelsManager.Instance.ActiveLevel!;
            var s = level.GameCamera!.WorldToScreenPoint(level.Catapult!.DragController.RestPosition);
            var start = new Vector2(s.X, s.Y);
            pointer.Drag(app.Host, start, start - new Vector2(0f, 250f), 15);
            Assert.Equal(1, level.CatapultShotsCount);
        }
        // Drops each line's first field, up to the first space, so that only the event and its
        // values are compared.
        var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        Assert.Equal("level_started", lines[0]);
        var loaded = lines.First(l => l.StartsWith("bomb_loaded", StringComparison.Ordinal)).Split(' ');
        Assert.Equal("Red", loaded[1]);
        var place = new Vector2(float.Parse(loaded[2]), float.Parse(loaded[3]));
        // The mapping is x = 10 + 2 * game x, so a bomb at half of Screen.Width lands at 10 +
        // Screen.Width, give or take two pixels.
        Assert.InRange(place.X, 10f + Screen.Width - 2f, 10f + Screen.Width + 2f);
        Assert.InRange(place.Y, 20f, 20f + Screen.Height * 2f);
        Assert.Contains("shot", lines);
    }

    [Fact]
    public void ATraceThatCannotBeWrittenIsRefusedWithItsReason()
    {
        // A directory standing at the file's own path makes the open fail, and it gives Dispose a
        // parent folder to delete.
        Directory.CreateDirectory(path);
        Assert.Null(TraceFile.Open(path, p => p, out var error));
        Assert.Contains(path, error);
    }
}
