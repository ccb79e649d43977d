using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>
/// Shakes the camera rig's transforms when a bomb goes off, with a strength and timing per bomb type and a least pause
/// between two shakes of one type, so that a chain of explosions rumbles instead of jittering. The camera wrapper
/// initialises and ticks it; the shaken transforms rest at local (0, 0, 0).
/// </summary>
public class ShakeByBombTypeController : Behaviour
{
    [Serializable]
    public sealed class Settings
    {
        public BombType bombType;
        /// <summary>Seconds.</summary>
        public float duration;
        /// <summary>The largest offset, in world units.</summary>
        public float strength = 3f;
        /// <summary>Direction changes per second.</summary>
        public int vibrato = 10;
        /// <summary>Degrees (0 to 180) each direction may turn off the opposite one.</summary>
        public float randomness = 90f;
        /// <summary>Snaps the shaken positions to whole units; the shake fades out whatever this says.</summary>
        public bool isFadeOut = true;
        /// <summary>Least seconds between two shakes of this entry.</summary>
        public float delayBetweenShakes;
    }

    public Transform[] objectsToShake = [];
    public List<Settings> shakesSettings = new();

    // Per entry of shakesSettings: seconds since it last shook (runtime).
    [NonSerialized] private readonly List<float> shakesCurrentTimes = new();
    [NonSerialized] private Action? putBack;
    // The getter and setters of each shaken object, made once (explosions shake the camera all through a level).
    [NonSerialized] private readonly Dictionary<Transform, Shaken> shakenObjects = new();

    public IReadOnlyList<float> ShakesCurrentTimes => shakesCurrentTimes;

    public void Initialize()
    {
        shakesCurrentTimes.Clear();
        for (int i = 0; i < shakesSettings.Count; i++) shakesCurrentTimes.Add(0f);
        // Made as the level starts rather than at its first blast.
        putBack ??= PutBack;
        foreach (var t in objectsToShake)
            if (!t.IsNull() && !shakenObjects.ContainsKey(t)) shakenObjects[t] = new Shaken(t);
        // A shake of every type on every object may run at once, and a completed one's tween is free only after it.
        Tweens.ReserveShakes(2 * objectsToShake.Length * Math.Max(1, shakesSettings.Count));
    }

    public void CustomUpdate(float deltaTime)
    {
        for (int i = 0; i < shakesCurrentTimes.Count; i++) shakesCurrentTimes[i] += deltaTime;
    }

    public void MakeShake(BombType type)
    {
        int index = -1;
        for (int i = 0; i < shakesSettings.Count && i < shakesCurrentTimes.Count; i++)
            if (shakesSettings[i] is { } s && s.bombType == type) { index = i; break; }
        if (index < 0) return;
        var entry = shakesSettings[index];
        if (shakesCurrentTimes[index] < entry.delayBetweenShakes) return;

        // The entry is the tag: a new shake of the type jumps the running one to its end first.
        Tweens.Complete(entry);
        shakesCurrentTimes[index] = 0f;
        putBack ??= PutBack;
        var strength = new Vector3(entry.strength, entry.strength, 0f);
        foreach (var t in objectsToShake)
        {
            if (t.IsNull()) continue;
            if (!shakenObjects.TryGetValue(t, out var shaken)) shakenObjects[t] = shaken = new Shaken(t);
            Tweens.Shake(shaken.Get, entry.isFadeOut ? shaken.SetRounded : shaken.Set, entry.duration, strength, entry.vibrato, entry.randomness, true)
                .SetId(entry).SetTarget(t).OnComplete(putBack);
        }
    }

    protected override void OnDisable()
    {
        foreach (var entry in shakesSettings)
            if (entry is not null) Tweens.Kill(entry);
    }

    private void PutBack()
    {
        foreach (var t in objectsToShake)
            if (!t.IsNull()) t.LocalPosition = Vector3.Zero;
    }

    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));

    private sealed class Shaken
    {
        public readonly Func<Vector3> Get;
        public readonly Action<Vector3> Set, SetRounded;

        public Shaken(Transform t)
        {
            Get = () => t.LocalPosition;
            Set = p => t.LocalPosition = p;
            SetRounded = p => t.LocalPosition = Round(p);
        }
    }
}
