namespace Prismfall.Engine.Animation;

/// <summary>One animated value of a clip: a curve over the clip's seconds, applied to one property of a target.</summary>
[Serializable]
public sealed class ClipTrack
{
    /// <summary>The target's path of child names under the player ("Body/Holder"); empty for the player's own object.</summary>
    public string target = string.Empty;
    public ClipProperty property;
    public AnimationCurve curve = new();

    public ClipTrack() { }

    public ClipTrack(string target, ClipProperty property, AnimationCurve curve)
    {
        this.target = target;
        this.property = property;
        this.curve = curve;
    }
}
