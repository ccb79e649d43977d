namespace Prismfall.Engine.Animation;

/// <summary>A named animation of a <see cref="ClipPlayer"/>: tracks that pose its objects over the clip's time.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = string.Empty;
    /// <summary>Seconds of one cycle; 0 or less: the latest key of its tracks.</summary>
    public float duration;
    public List<ClipTrack> tracks = new();

    public AnimationClip() { }

    public AnimationClip(string name, float duration, params ClipTrack[] tracks)
    {
        this.name = name;
        this.duration = duration;
        this.tracks = new List<ClipTrack>(tracks);
    }

    public float Length
    {
        get
        {
            if (duration > 0f) return duration;
            float end = 0f;
            foreach (var track in tracks)
                if (track?.curve is not null) end = MathF.Max(end, track.curve.EndTime);
            return end;
        }
    }
}
