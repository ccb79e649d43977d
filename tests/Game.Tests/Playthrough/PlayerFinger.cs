using System.Numerics;
using Prismfall.Controls;
using Prismfall.Engine.UI;
using Prismfall.Field;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>The player's one finger in the playthroughs: a press on what a button shows, a full pull of the catapult.</summary>
internal static class PlayerFinger
{
    /// <summary>Steps until <paramref name="until"/> holds and touches are back, then lets the screen settle.</summary>
    public static void Settle(this AppWorld app, Func<bool> until, string what)
    {
        Assert.True(app.Host.StepUntil(until, 1800), what);
        Assert.True(app.Host.StepUntil(() => InputSystem.Current.TouchesEnabled, 300), "touches stay off after " + what);
        app.StepSeconds(0.8f);
    }

    /// <summary>Presses and lets go, a frame each, at the middle of what <paramref name="target"/> shows on screen.</summary>
    public static void PressOn(this ScriptedPointer pointer, AppWorld app, GameObject target)
        => pointer.Tap(app.Host, RectTransformUtility.ScreenRect(target.GetComponent<RectTransform>()!).Center);

    /// <summary>
    /// Presses on the catapult, pulls away from <paramref name="target"/> in twelve frames to beyond the full pull, holds
    /// it ten frames, lets go.
    /// </summary>
    public static void Shoot(this ScriptedPointer pointer, AppWorld app, Camera camera, Catapult catapult, Vector3 target)
    {
        var start = ScreenPoint(camera, catapult.DragController.RestPosition);
        var away = -Vector2.Normalize(ScreenPoint(camera, target) - start);
        float full = catapult.SpringController.MaxPixelsWidthForSpringForce * 1.1f;
        pointer.Press(start);
        app.Step();
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            pointer.MoveTo(start + away * (8f + full * i / steps));
            app.Step();
        }
        app.Step(10);
        pointer.Release();
        app.Step();
    }

    public static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The live triangle nearest to <paramref name="from"/>: a straight shot meets the picture there first.</summary>
    public static Vector3? NearestTriangle(MeshDeformation picture, Vector3 from)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in picture.CurrenteMeshTriangles)
        {
            if (!t.IsAlive()) continue;
            var p = t.Transform.Position;
            float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(from.X, from.Y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }
}
