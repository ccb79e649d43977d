namespace Prismfall.Common;

/// <summary>The root object of a scene: the scene manager hands it the scene's data and lets it animate.</summary>
public abstract class RootObject : Behaviour
{
    protected override void Start() { }

    /// <summary>Called once, when the root's scene has just been loaded and received its unique name.</summary>
    public virtual void OnLoaded(object? data) { }
}

