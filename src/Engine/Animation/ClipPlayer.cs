using System.Numerics;

namespace Prismfall.Engine.Animation;

/// <summary>
/// Plays named clips over the objects under it, one clip at a time: each track poses a transform (position, turn,
/// scale) or a sprite's alpha from a curve. Named holders are plain child objects the clips move, so whatever is
/// parented to a holder follows it.
/// </summary>
/// <remarks>
/// The start notice comes with the first pose of a clip (the first <see cref="Advance"/> after <see cref="Play"/>,
/// an advance of 0 included), so a listener that reacts to it sees the clip already posed; the complete notice comes at
/// the end of every cycle, a looping clip's included. A handler may play another clip from either notice: the rest of
/// the advance then belongs to the new clip's next one.
/// </remarks>
public sealed class ClipPlayer : Behaviour
{
    public List<AnimationClip> clips = new();
    /// <summary>Advance on unscaled time (interface art that plays while the game is paused).</summary>
    public bool useUnscaledTime;

    private AnimationClip? current;
    private bool isLooping;
    private bool isStarted;
    private float time;
    // Bumped by every Play and Stop, so an advance notices that a notice's handler changed the clip.
    private int playVersion;
    private readonly Dictionary<string, Transform?> targets = new(StringComparer.Ordinal);

    public event Action<string>? OnClipStart;
    public event Action<string>? OnClipComplete;

    /// <summary>The clip playing, or null.</summary>
    public string? CurrentClipName => current?.name;
    public bool IsLooping => isLooping;
    /// <summary>Seconds into the current cycle.</summary>
    public float ClipTime => time;

    public bool HasClip(string name) => Find(name) is not null;

    /// <summary>Starts the clip from its beginning; an unknown name logs a warning and leaves the player as it was.</summary>
    public void Play(string name, bool loop)
    {
        var clip = Find(name);
        if (clip is null)
        {
            Log.Warning($"ClipPlayer '{GameObject.Name}' has no clip '{name}'");
            return;
        }
        current = clip;
        isLooping = loop;
        isStarted = false;
        time = 0f;
        playVersion++;
    }

    /// <summary>Leaves the pose as it is and plays nothing; no notice.</summary>
    public void Stop()
    {
        current = null;
        playVersion++;
    }

    /// <summary>A holder (a child object by name or path), or null.</summary>
    public Transform? GetHolder(string name) => Resolve(name);

    /// <summary>Parents the child to the holder at its local origin, so that it follows the holder from now on.</summary>
    public bool AttachToHolder(Transform child, string holderName)
    {
        var holder = Resolve(holderName);
        if (holder is null) return false;
        child.SetParent(holder, false);
        child.LocalPosition = Vector3.Zero;
        return true;
    }

    /// <summary>Moves the clip on by the seconds and poses it; raises the start and complete notices that fall due.</summary>
    public void Advance(float seconds)
    {
        var clip = current;
        if (clip is null) return;
        int version = playVersion;
        if (!isStarted)
        {
            isStarted = true;
            Apply(clip, time);
            OnClipStart?.Invoke(clip.name);
            if (version != playVersion) return;
        }
        if (!(seconds > 0f) && clip.Length > 0f) return;

        float length = clip.Length;
        time += MathF.Max(seconds, 0f);
        if (time < length)
        {
            Apply(clip, time);
            return;
        }
        if (!isLooping)
        {
            time = length;
            Apply(clip, length);
            current = null;
            OnClipComplete?.Invoke(clip.name);
            return;
        }
        // A loop reports each cycle it finished; a clip of no length finishes one cycle per advance.
        int cycles = length > 0f ? (int)MathF.Min(time / length, 1000f) : 1;
        time = length > 0f ? time % length : 0f;
        Apply(clip, time);
        for (int i = 0; i < cycles; i++)
        {
            OnClipComplete?.Invoke(clip.name);
            if (version != playVersion) return;
        }
    }

    protected override void Update() => Advance(useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private AnimationClip? Find(string name)
    {
        foreach (var clip in clips)
            if (clip is not null && string.Equals(clip.name, name, StringComparison.Ordinal)) return clip;
        return null;
    }

    private void Apply(AnimationClip clip, float at)
    {
        foreach (var track in clip.tracks)
        {
            if (track?.curve is null) continue;
            var target = Resolve(track.target);
            if (target is null) continue;
            float v = track.curve.Evaluate(at);
            switch (track.property)
            {
                case ClipProperty.PositionX:
                    target.LocalPosition = target.LocalPosition with { X = v };
                    break;
                case ClipProperty.PositionY:
                    target.LocalPosition = target.LocalPosition with { Y = v };
                    break;
                case ClipProperty.RotationZ:
                    target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180f);
                    break;
                case ClipProperty.ScaleX:
                    target.LocalScale = target.LocalScale with { X = v };
                    break;
                case ClipProperty.ScaleY:
                    target.LocalScale = target.LocalScale with { Y = v };
                    break;
                case ClipProperty.Scale:
                    target.LocalScale = target.LocalScale with { X = v, Y = v };
                    break;
                case ClipProperty.Alpha:
                    var sprite = target.GameObject.GetComponent<SpriteRenderer>();
                    if (sprite is not null) sprite.Color = sprite.Color.WithAlpha(v);
                    break;
            }
        }
    }

    // Paths are looked up once; a target destroyed since is looked up again.
    private Transform? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return Transform;
        if (targets.TryGetValue(path, out var found) && found is not null && !found.IsDestroyed) return found;
        Transform? t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) break;
        }
        targets[path] = t;
        return t;
    }
}
