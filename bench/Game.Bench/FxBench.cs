using System.Numerics;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Bench;

public static class FxBench
{
    // Short one-shots of every look, so that several end and are replaced every second.
    private static readonly string[] OneShots =
    [
        ParticleSystemKeys.FX_DEFAULT_EXPLOSION, ParticleSystemKeys.FX_GREEN_BOMB_EXPLOSION, ParticleSystemKeys.FX_VIOLET_BOMB_EXPLOSION,
        ParticleSystemKeys.FX_BLUE_BOMB_EXPLOSION, ParticleSystemKeys.FX_ROCKET_EXPLOSION, ParticleSystemKeys.FX_TRIO_BOMB_PARTING,
        ParticleSystemKeys.FX_TRIANGLE_EXPLOSION, ParticleSystemKeys.FX_TRIANGLE_EXPLOSION, ParticleSystemKeys.FX_TRIANGLE_EXPLOSION,
        ParticleSystemKeys.FX_TRIANGLE_EXPLOSION, ParticleSystemKeys.FX_COLLISION_WALL, ParticleSystemKeys.FX_COLLISION_WALL_BLUE,
        ParticleSystemKeys.FX_BOOSTER_EXPLOSION, ParticleSystemKeys.FX_TELEPORT_OUT_BLUE, ParticleSystemKeys.FX_PORTAL_ENTER,
        ParticleSystemKeys.FX_STAR_BLUE_START, ParticleSystemKeys.FX_STAR_YELLOW_START, ParticleSystemKeys.FX_STAR_FLY,
        ParticleSystemKeys.FX_MESH_STAR_WIN, ParticleSystemKeys.FX_RESULT_COMPLETE_TRIANGLES, ParticleSystemKeys.FX_UNDER_ANNOUNCER_UI_FX,
        ParticleSystemKeys.FX_STICKY_OBSTACLE_BOMB_COLLISION, ParticleSystemKeys.FX_WARP_OUT, ParticleSystemKeys.FX_FALLING_STAR_LEFT,
        ParticleSystemKeys.FX_BIG_BOMB_INJECTION, ParticleSystemKeys.FX_BUBBLE_APPEARING, ParticleSystemKeys.FX_TRANSFORM_STAR_IN_MESH,
        ParticleSystemKeys.FX_CONSTELLATION_COMPLETE_BACK, ParticleSystemKeys.FX_RESULT_FILL_SMALL_CIRCLE, ParticleSystemKeys.FX_PROGRESS_LINE_FILLED,
    ];

    // Loops held for the whole run: trails that fly round, idle glows and stars.
    private static readonly string[] Loops =
    [
        ParticleSystemKeys.FX_STANDART_BOMB_TRAIL, ParticleSystemKeys.FX_VIOLET_BOMB_TRAIL, ParticleSystemKeys.FX_BLUE_BOMB_TRAIL,
        ParticleSystemKeys.FX_ROCKET_TRAIL, ParticleSystemKeys.FX_BLUE_BOMB_IDLE, ParticleSystemKeys.FX_BOMB_BURNING_WICK,
        ParticleSystemKeys.FX_STAR_BLUE_SHINE_IDLE, ParticleSystemKeys.FX_OBSTACLE_SLIME, ParticleSystemKeys.FX_CHEST_SHINE_POPUP,
        ParticleSystemKeys.FX_BACK_IN_GAME_STARS_MIDDLE,
    ];

    /// <summary>
    /// The game's effects and sounds together: the 40 effects below and the 25 sounds of <see cref="SoundBench"/>
    /// in one world, timed as whole headless frames.
    /// </summary>
    [BenchCase("fx")]
    private static BenchResult FxAndSound() => BenchWorlds.InFreshDataFolder(() =>
    {
        using var host = new HeadlessHost();
        var effects = Start(host);
        var sounds = SoundBench.Start(host);
        var result = FrameTimer.Measure(() => { effects.Frame(); sounds.Frame(); host.Step(); }, warmup: 3600);
        effects.Check();
        sounds.Check();
        return result;
    });

    /// <summary>
    /// 40 effects at once from the effect pools: ten loops (four trails flying round) and thirty one-shots, each
    /// played again from its pool as soon as the last one has played out, with the recycling sweep taking them back,
    /// timed as whole headless frames (particles stepped and the draw list built).
    /// </summary>
    [BenchCase("fx-effects")]
    private static BenchResult Fx() => BenchWorlds.InFreshDataFolder(Run);

    private static BenchResult Run()
    {
        using var host = new HeadlessHost();
        var effects = Start(host);
        // Long enough for every pool to reach the most copies its slot ever has out at once (a played-out one-shot
        // waits up to half a second to be collected while the next is already playing).
        var result = FrameTimer.Measure(() => { effects.Frame(); host.Step(); }, warmup: 3600);
        effects.Check();
        return result;
    }

    /// <summary>Starts the 40 effects in the host's world; the caller steps the host after each Frame.</summary>
    internal static (Action Frame, Action Check) Start(HeadlessHost host)
    {
        FxContent.Register();
        SortingLayerKeys.Define();
        var effects = ParticleSystemManager.Instance;
        var holders = new Transform[Loops.Length];
        for (int i = 0; i < Loops.Length; i++)
        {
            holders[i] = new GameObject("Loop" + i).Transform;
            holders[i].Position = Spot(i);
            effects.CreateSystem(Loops[i], true, Vector3.Zero, Quaternion.Identity, holders[i], TransformMode.Local, true)!.Play(true, true);
        }
        var slots = new PooledEffect[OneShots.Length];
        int started = 0, frames = 0;
        long alive = 0, particles = 0;
        var probe = new List<ParticleSystem>();

        void Frame()
        {
            float t = Time.ElapsedTime;
            for (int i = 0; i < 4; i++)
                holders[i].Position = Spot(i) + new Vector3(MathF.Cos(t * 3f + i) * 220f, MathF.Sin(t * 3f + i) * 220f, 0f);
            int live = Loops.Length;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i].IsCurrent && slots[i].Handler!.IsAlive) { live++; continue; }
                var effect = effects.PlaySystemOnce(OneShots[i], Spot(Loops.Length + i), Quaternion.Identity);
                if (effect is null) continue;
                slots[i] = effect.Lease;
                started++;
                live++;
            }
            alive += live;
            frames++;
        }

        void Check()
        {
            if (alive / (double)frames < 39.5) throw new InvalidOperationException($"only {alive / (double)frames:F1} effects played at once");
            if (started < frames / 20) throw new InvalidOperationException($"only {started} one-shots were started in {frames} frames");
            foreach (var holder in holders)
            {
                holder.GameObject.GetComponentsInChildren(probe);
                foreach (var ps in probe) particles += ps.ParticleCount;
            }
            if (particles == 0) throw new InvalidOperationException("the loops show nothing");
        }

        return (Frame, Check);
    }

    // Spread over the field in a grid, as they would be over a level.
    private static Vector3 Spot(int i) => new((i % 5 - 2) * 200f, (i / 5 - 4) * 200f, 0f);
}
