using System.Diagnostics;
using System.Globalization;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;

namespace Prismfall.Desktop;

/// <summary>
/// Logs once how long after the process started the first frame ended in which a player could shoot (a level
/// running, its catapult ready, touches on): the start's measure, read by the cold-start bench from the log.
/// </summary>
public sealed class FirstPlayableFrame : IFramePhaseProbe
{
    /// <summary>The start of the log line the bench reads.</summary>
    public const string LinePrefix = "First playable frame";

    private readonly World world;

    private FirstPlayableFrame(World world) => this.world = world;

    public static void Watch(World world) => world.PhaseProbe = new FirstPlayableFrame(world);

    public void Entered(FramePhase phase)
    {
        if (phase != FramePhase.Idle || !IsPlayable()) return;
        world.PhaseProbe = null;
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LinePrefix}: {seconds:F3} s after the process started (frame {world.Time.FrameCount})"));
    }

    private static bool IsPlayable()
        => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true, Catapult: { IsCatapultActive: true, State: CatapultState.Ready } }
           && InputSystem.Current.TouchesEnabled;
}
