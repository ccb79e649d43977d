using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Bench;

public static partial class BenchCases
{
    /// <summary>
    /// The player's pull on the real level: the loaded catapult held by the pointer and swept back and forth across
    /// its cone at the full pull, so every frame moves the drag point, redraws the circles, the band and the aim line
    /// with its tearing dots and runs the drag feedback. Whole frames are timed, drawing to the recording backend.
    /// </summary>
    [BenchCase("catapult-pull")]
    private static BenchResult CatapultPull()
    {
        return BenchWorlds.InFreshDataFolder(() =>
        {
            using var host = new HeadlessHost();
            var level = BenchWorlds.StartLevel("Levels/Level_01", () =>
                ContentManager.Instance.catapultPrefab = Resources.Load<GameObject>(Prismfall.Content.AppContent.CatapultPath)?.GetComponent<Catapult>());
            var catapult = level.Catapult!;
            host.StepUntil(() => catapult.IsCatapultActive && catapult.State == CatapultState.Ready, 600);

            var pointer = InputSystem.Current.UseScriptedPointer();
            var s = level.GameCamera!.WorldToScreenPoint(catapult.DragController.RestPosition);
            var start = new Vector2(s.X, s.Y);
            float radius = catapult.SpringController.MaxPixelsWidthForSpringForce;
            pointer.Press(start);
            host.Step();
            pointer.MoveTo(start + new Vector2(0f, -20f));
            host.Step();
            int frame = 0;
            void Frame()
            {
                float a = (200f + 140f * (0.5f + 0.5f * MathF.Sin(frame++ * 0.05f))) * MathF.PI / 180f;
                float r = radius * (0.35f + 0.7f * (0.5f + 0.5f * MathF.Sin(frame * 0.031f)));
                pointer.MoveTo(start + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                host.Step();
            }
            var result = FrameTimer.Measure(Frame, warmup: 120, frames: 1200);
            if (catapult.State != CatapultState.Dragging || catapult.GraphicController.catapultTrajectory!.ActiveDotsCount == 0)
                throw new InvalidOperationException("the pull did not hold through the bench");
            return result;
        });
    }
}
