/*
 * Spoils every wav in a copy of the content, boots the game on it and fires three scripted shots,
 * then reads the log. The files are spoiled before GameEntry.Boot so that the game meets them
 * broken at its first read.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Fx;

/// <summary>A sound file that is missing or damaged is told once, when it is read, and then plays silence.</summary>
public sealed class DamagedSoundTests : IDisposable
{
    private readonly ContentCopy content = new();
    private readonly AppWorld app = new();

    public void Dispose()
    {
        app.Dispose();
        content.Dispose();
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void EverySoundFileBrokenGivesOneLineEachHoweverOftenItPlays(string how)
    {
        foreach (var file in Directory.GetFiles(content.PathOf("Resources/Sounds"), "*.wav"))
            if (how == "missing") File.Delete(file);
            else File.WriteAllText(file, "damaged");
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        // Input only counts once the catapult is active, so both waits come before a drag.
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult is { IsCatapultActive: true }, 600));
        var level = LevelsManager.Instance.ActiveLevel!;
        // Three shots: each plays the shot, flight, explosion and damage sounds again.
        for (int shot = 0; shot < 3; shot++)
        {
            Assert.True(app.Host.StepUntil(() => level.Catapult is { IsCatapultActive: true }, 600));
            var s = level.GameCamera!.WorldToScreenPoint(level.Catapult!.DragController.RestPosition);
            var start = new Vector2(s.X, s.Y);
            // Pulling 300 pixels down from the rest position fires a shot; the seconds after it
            // let its sounds play.
            pointer.Drag(app.Host, start, start - new Vector2(0f, 300f), 15);
            app.StepSeconds(3f);
        }
        Assert.Equal(3, level.CatapultShotsCount);
        var lines = app.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("without a clip", StringComparison.Ordinal));
        // Equal counts mean that no message of warning level or above came twice.
        Assert.Equal(lines.Distinct().Count(), lines.Count);
        // Without this, an empty log would pass too.
        Assert.Contains(lines, l => l.Contains("bomb_appear", StringComparison.Ordinal));
    }
}
