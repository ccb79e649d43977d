using System.Numerics;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// An object placed on the galaxy map: a constellation, a decorative one or the black hole. The transitions zoom onto
/// its <see cref="FocusPoint"/>, scale its <see cref="ScaledTransform"/>, and keep in its two scaler slots how they
/// pushed it aside.
/// </summary>
public class GalaxyObject : Behaviour, IInitializable, IDeinitializable, IShowable, IHideable
{
    public GalaxyObjectData? objectData;
    public GalaxyObjectType objectType;
    /// <summary>How far this object is pushed aside when the view zooms onto another object.</summary>
    public float offsetMultiplier = 1f;
    /// <summary>Its size beside the current object in a close view.</summary>
    public float scaleMultiplier = 1f;
    /// <summary>The object's background effects.</summary>
    public Transform? backbroundEffectsTransform;

    public GalaxyObjectData? ObjectData => objectData;
    public float OffsetMultiplier => offsetMultiplier;
    public float ScaleMultiplier => scaleMultiplier;
    public Transform? BackbroundEffectsTransform => backbroundEffectsTransform;

    /// <summary>The local position recorded by <see cref="Initialize"/>: the object's home on the map.</summary>
    public Vector3 InitialPosition { get; private set; }

    /// <summary>How a mesh-side transition pushed this object aside (the leaving one brings it back with it).</summary>
    public ScalePositionHandler? MeshPositionScaler { get; set; }

    /// <summary>How a map transition spread this object.</summary>
    public ScalePositionHandler? BasePositionScaler { get; set; }

    /// <summary>Whether the level manager last switched the object's looks on.</summary>
    public bool IsVisibleEnabled { get; private set; } = true;

    public virtual GalaxyObjectType ObjectType => objectType;

    public virtual Vector3 FocusPoint => Transform.Position;

    public virtual Transform ScaledTransform => Transform;

    public virtual void Initialize() => InitialPosition = Transform.LocalPosition;

    public virtual void Deinitialize() { }

    public virtual void Show() { }

    public virtual void Hide() { }

    public virtual void SetVisibleEnabled(bool isEnabled) => IsVisibleEnabled = isEnabled;
}
