using System.Diagnostics;
using System.Globalization;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.UI;

namespace Prismfall.Desktop;

/// <summary>
/// Logs how long after the process started the first frame ended, then the first frame at whose end a press would
/// reach a control the player can see (a button, or the ready catapult), then the first frame with the level running,
/// then the first frame in which a player could shoot (its catapult ready, touches on): the start's measures, read by
/// the cold-start bench from the log. Between the last two the level's entrance plays for its own game time.
/// </summary>
public sealed class FirstPlayableFrame : IFramePhaseProbe
{
    /// <summary>The starts of the log lines the bench reads.</summary>
    public const string LinePrefix = "First playable frame", FirstFramePrefix = "First frame", LevelFramePrefix = "First level frame",
        InteractivePrefix = "First interactive frame";

    private readonly World world;
    private readonly List<Button> buttons = new();
    private bool firstFrameTold, interactiveTold, levelFrameTold;

    private FirstPlayableFrame(World world) => this.world = world;

    public static void Watch(World world) => world.PhaseProbe = new FirstPlayableFrame(world);

    public void Entered(FramePhase phase)
    {
        if (phase != FramePhase.Idle) return;
        if (!firstFrameTold) Tell(FirstFramePrefix, null, ref firstFrameTold);
        bool playable = IsPlayable();
        if (!interactiveTold)
        {
            if (playable) Tell(InteractivePrefix, "the catapult", ref interactiveTold);
            else if (ReachableButton(world, buttons) is { } button) Tell(InteractivePrefix, Describe(button), ref interactiveTold);
        }
        if (!levelFrameTold && LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }) Tell(LevelFramePrefix, null, ref levelFrameTold);
        if (!playable) return;
        world.PhaseProbe = null;
        Tell(LinePrefix, null, ref levelFrameTold);
    }

    private void Tell(string prefix, string? what, ref bool told)
    {
        told = true;
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        string on = what is null ? string.Empty : what + ", ";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{prefix}: {seconds:F3} s after the process started (frame {world.Time.FrameCount}, {on}{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled as it ran)"));
    }

    private static bool IsPlayable()
        => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true, Catapult: { IsCatapultActive: true, State: CatapultState.Ready } }
           && InputSystem.Current.TouchesEnabled;

    /// <summary>
    /// A button a press at its centre would reach now (touches on, the button, its touch box and its tap on, its groups
    /// interactable, something of it drawn, its centre on the screen and nothing above it taking the touch), else null.
    /// </summary>
    public static Button? ReachableButton(World world, List<Button> scratch)
    {
        var input = world.GetSystem<InputSystem>();
        if (!input.TouchesEnabled || input.TouchesSuspended || world.FindSystem<CanvasSystem>() is not { } canvases) return null;
        var roots = canvases.Canvases;
        for (int c = 0; c < roots.Count; c++)
        {
            var canvas = roots[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            scratch.Clear();
            canvas.GameObject.GetComponentsInChildren(scratch);
            for (int i = 0; i < scratch.Count; i++)
                if (Reachable(scratch[i], input)) return scratch[i];
        }
        return null;
    }

    private static bool Reachable(Button button, InputSystem input)
    {
        if (!button.IsActiveAndEnabled || button.Collider is not { IsActiveAndEnabled: true } box) return false;
        if (button.GameObject.GetComponent<TapGesture>() is not { IsActiveAndEnabled: true }) return false;
        CanvasGroup.Evaluate(button.GameObject, out float alpha, out bool interactable, out _);
        if (!interactable || alpha <= 0f || !Drawn(button.Transform)) return false;
        var rect = box.RectTransform;
        var centre = box.followRectangle
            ? RectTransformUtility.ScreenRect(rect).Center
            : RectTransformUtility.WorldToScreenPoint(rect, rect.Transform.TransformPoint(new System.Numerics.Vector3(box.Offset, 0f)));
        // A bar slid off the screen still takes a press at its place; no finger gets there.
        if (centre.X < 0f || centre.Y < 0f || centre.X > Screen.Width || centre.Y > Screen.Height) return false;
        return input.HitTest(centre) is { } hit && hit.Transform.IsChildOf(button.Transform);
    }

    // A touch box alone is invisible: the button counts once one of its own pictures or words shows.
    private static bool Drawn(Transform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g and not UiBoxCollider && g.Color.A > 0f) return true;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf && Drawn(children[i])) return true;
        return false;
    }

    private static string Describe(Button button)
    {
        var label = button.GetComponentsInChildren<Text>().FirstOrDefault(t => !string.IsNullOrEmpty(t.Value))?.Value;
        string name = button.Transform.Parent is { } parent ? parent.GameObject.Name + "/" + button.GameObject.Name : button.GameObject.Name;
        return label is null ? $"button {name}" : $"button {name} \"{label}\"";
    }
}
