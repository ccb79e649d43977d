/*
 * Counts game time in Update and launches the next type from Types almost straight up each
 * Interval, idling until Level and Types are set.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Content;

/// <summary>Launches the demo's bombs on a clock of game time.</summary>
public sealed class BombDemoDriver : Behaviour
{
    public const float Interval = 1.5f;

    public Level? Level;
    public BombType[] Types = [];

    /// <summary>
    /// Starts at 1.0, so the first launch comes after 0.5 s.
    /// </summary>
    private float clock = Interval - 0.5f;
    private int launched;

    protected override void Update()
    {
        if (Level.IsNull() || Types.Length == 0) return;
        clock += Time.DeltaTime;
        if (clock < Interval) return;
        clock = 0f;
        var type = Types[launched % Types.Length];
        float x = (launched % 3 - 1) * 140f;
        launched++;
        var bomb = ContentManager.Instance.CreateBomb(type, new Vector3(x, -620f, 0f), Quaternion.Identity, Level!.Transform, BombComeInPlacement.Pool, Level);
        if (bomb is null) return;
        // launched has already been raised, so the first bomb flies at 94 degrees, the second at
        // 84.
        float a = (84f + (launched % 2) * 10f) * MathF.PI / 180f;
        bomb.Shot(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1500f);
    }
}
