using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bench;

public static partial class BenchCases
{
    /// <summary>
    /// Twenty bombs in play at once on the real level object: green bombs launched from the catapult's place into an
    /// 800 by 800 picture of 5,000 triangles, braking inside it, resting and going off through the explosion queue
    /// (explosions damage the level's own picture, not this one, so the load stays even). Whole frames are timed; a new
    /// bomb is taken from its pool whenever fewer than twenty are live (about one every few frames).
    /// </summary>
    [BenchCase("bombs-flight")]
    private static BenchResult BombsInFlight()
    {
        return BenchWorlds.InFreshDataFolder(() =>
        {
            using var host = new HeadlessHost();
            var level = BenchWorlds.StartLevel("Levels/Level_01");
            var controllers = level.Controllers!;
            Level.OnAllActiveBombsStopped += (bomb, _) => controllers.explosions.AddBombToExplosionQueue(bomb, 0f);

            var mesh = FieldTemplates.CreateMeshDeformation(null)!;
            mesh.Initialize(PictureMeshAsset.CreateGrid(50, 50, 16f), 1f, new Vector2(0.5f, 0.64f),
                new Bounds(Vector3.Zero, new Vector3(BombWorldScale.FieldWidth, BombWorldScale.FieldHeight, 0f)));

            var random = new Random(7);
            void Frame()
            {
                while (controllers.stoppedBomb.ActiveBombs.Count < 20)
                {
                    var bomb = ContentManager.Instance.CreateBomb(BombType.Green, new Vector3(random.Next(-300, 300), -650f, 0f),
                        Quaternion.Identity, level.Transform, BombComeInPlacement.Pool, level)!;
                    float a = (70f + (float)random.NextDouble() * 40f) * MathF.PI / 180f;
                    bomb.Shot(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1600f);
                }
                host.Step();
            }
            // Steady flight: effect pools grow to the peak of overlapping explosions, and that peak keeps rising for the
            // first twenty-odd seconds of play; warm up past it.
            var result = FrameTimer.Measure(Frame, warmup: 1500, frames: 900);
            if (controllers.stoppedBomb.ActiveBombs.Count == 0) throw new InvalidOperationException("no bombs in play");
            return result;
        });
    }
}
