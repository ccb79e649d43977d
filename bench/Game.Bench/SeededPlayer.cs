using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Field;

namespace Prismfall.Bench;

/// <summary>
/// The soak's bot: seeded pulls through the scripted pointer (aimed, wild and very short ones) and the result screen's
/// Play button. Every frame it runs goes through <paramref name="step"/>, so a case can time each of them.
/// </summary>
public sealed class SeededPlayer(Random random, ScriptedPointer pointer, Action step)
{
    public static bool CanShoot(Level level) => level.Catapult is { IsCatapultActive: true, State: CatapultState.Ready };

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) step();
    }

    /// <summary>Frames to wait after a shot: sometimes the next pull comes at once, sometimes after the bombs settle.</summary>
    public int FramesAfterShot()
    {
        float seconds = random.NextSingle() < 0.3f ? 0.1f : 0.2f + random.NextSingle() * 3.5f;
        return Math.Max(1, (int)MathF.Ceiling(seconds / HeadlessHost.DefaultFrameDelta - 1e-4f));
    }

    /// <summary>Presses the result screen's way on (next level, replay or start) when it shows; false while it does not.</summary>
    public bool PressPlayIfShown()
    {
        var scenes = CustomSceneManager.InstanceIfExist;
        if (scenes is null || !InputSystem.Current.TouchesEnabled) return false;
        if (OfferButton(scenes) is { } offer) return Press(offer);
        // A finished constellation shows the galaxy map on the way to the next level.
        if (scenes.IsScreenExist(ScreenType.MapScreen)) return Shown(MapButtons) is { } onward && Press(onward);
        if (!scenes.IsScreenExist(ScreenType.ResultScreen)) return false;
        return Shown(PlayButtons) is { } button && Press(button);
    }

    /// <summary>Answers the popup on top when one waits for the player; false when none does.</summary>
    public bool PressPopupIfShown()
    {
        var scenes = CustomSceneManager.InstanceIfExist;
        if (scenes is null || !InputSystem.Current.TouchesEnabled) return false;
        return OfferButton(scenes, DeclineFirst) is { } offer && Press(offer);
    }

    // In a level the bot turns the offers down, as a player without gems to spend does.
    private static readonly string[] DeclineFirst = ["CloseButton", "OkButton", "ContinueButton"];

    private bool Press(GameObject button)
    {
        if (button.GetComponent<RectTransform>() is not { } rect) return false;
        pointer.Press(RectTransformUtility.ScreenRect(rect).Center);
        step();
        pointer.Release();
        return true;
    }

    // The offers between levels: today's gift on the calendar, or the way on of the popup on top.
    private static GameObject? OfferButton(CustomSceneManager scenes, string[]? order = null)
    {
        if (scenes.IsScreenExist(ScreenType.DailyGiftScreen))
            return GameObject.Find("Claim") is { ActiveInHierarchy: true } claim ? claim : null;
        var popups = Prismfall.UI.Popups.GuiPopupManager.InstanceIfExist;
        if (popups is null || popups.ActivePopups.Count == 0) return null;
        var top = popups.ActivePopups[^1];
        foreach (var name in order ?? OfferButtons)
            foreach (var button in top.GetComponentsInChildren<Prismfall.UI.Button>())
                if (button.GameObject.Name == name && button.GameObject.ActiveInHierarchy) return button.GameObject;
        return null;
    }

    private static readonly string[] OfferButtons = ["GetButton", "OkButton", "ContinueButton", "CloseButton"];

    private static GameObject? Shown(string[] names)
    {
        foreach (var name in names)
            if (GameObject.Find(name) is { ActiveInHierarchy: true } button) return button;
        return null;
    }

    private static readonly string[] PlayButtons = ["NextLevelButton", "ReplayButton", "StartButton"];
    private static readonly string[] MapButtons = ["ContinueButton", "ReturnButton"];

    public void Pull(Level level, Catapult catapult)
    {
        var camera = level.GameCamera;
        if (camera is null) { step(); return; }
        var rest = Screen(camera, catapult.DragController.RestPosition);
        float full = catapult.SpringController.MaxPixelsWidthForSpringForce;
        float min = catapult.SpringController.MinPixelsWidthForSpringForce;
        Vector2 away;
        float length;
        float kind = random.NextSingle();
        if (kind < 0.5f && Target(level) is { } target)
        {
            // Aimed: away from a live triangle, at a random strength.
            away = -Vector2.Normalize(Screen(camera, target) - rest);
            length = full * (0.5f + random.NextSingle() * 0.7f);
        }
        else if (kind < 0.85f)
        {
            // Wild: any downward direction, any strength past the minimum.
            float angle = MathF.PI * (1f + random.NextSingle());
            away = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            length = min + (full * 1.2f - min) * random.NextSingle();
        }
        else
        {
            // Very short: around the minimum pull, often below it.
            float angle = MathF.PI * (1.2f + random.NextSingle() * 0.6f);
            away = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            length = 7f + min * 1.3f * random.NextSingle();
        }
        pointer.Press(rest);
        step();
        int steps = 4 + random.Next(10);
        for (int i = 1; i <= steps; i++)
        {
            pointer.MoveTo(rest + away * (length * i / steps));
            step();
        }
        Step(random.Next(12));
        pointer.Release();
        step();
    }

    private Vector3? Target(Level level)
    {
        var picture = (level.LevelContentHandler as LevelMeshHandler)?.MeshDeformation;
        var triangles = picture?.CurrenteMeshTriangles;
        if (triangles is null || triangles.Count == 0) return null;
        var t = triangles[random.Next(triangles.Count)];
        return t.IsAlive() ? t.Transform.Position : null;
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
