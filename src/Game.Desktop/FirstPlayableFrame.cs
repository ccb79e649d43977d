using System.Diagnostics;
using System.Globalization;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;

namespace Prismfall.Desktop;

/// <summary>
/// Logs how long after the process started the first frame ended, then the first frame with the level running, then
/// the first frame in which a player could shoot (its catapult ready, touches on): the start's measures, read by the
/// cold-start bench from the log. Between the last two the level's entrance plays for its own game time.
/// </summary>
public sealed class FirstPlayableFrame : IFramePhaseProbe
{
    /// <summary>The starts of the log lines the bench reads.</summary>
    public const string LinePrefix = "First playable frame", FirstFramePrefix = "First frame", LevelFramePrefix = "First level frame";

    private readonly World world;
    private bool firstFrameTold, levelFrameTold;

    private FirstPlayableFrame(World world) => this.world = world;

    public static void Watch(World world) => world.PhaseProbe = new FirstPlayableFrame(world);

    public void Entered(FramePhase phase)
    {
        if (phase != FramePhase.Idle) return;
        if (!firstFrameTold) Tell(FirstFramePrefix, ref firstFrameTold);
        if (!levelFrameTold && LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }) Tell(LevelFramePrefix, ref levelFrameTold);
        if (!IsPlayable()) return;
        world.PhaseProbe = null;
        Tell(LinePrefix, ref levelFrameTold);
    }

    private void Tell(string prefix, ref bool told)
    {
        told = true;
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{prefix}: {seconds:F3} s after the process started (frame {world.Time.FrameCount}, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled as it ran)"));
    }

    private static bool IsPlayable()
        => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true, Catapult: { IsCatapultActive: true, State: CatapultState.Ready } }
           && InputSystem.Current.TouchesEnabled;
}
