using System.Numerics;

namespace Prismfall.Fx;

/// <summary>
/// Keeps the radial background shader of a world quad centred on its object (plus an offset), wherever the layer
/// is moved or scaled to. The shader reads its centre in world units.
/// </summary>
public class RadialBackgroundMesh : Behaviour
{
    public const string WorldCenterProperty = "_WorldCenter";
    public const string RadiusProperty = "_Radius";

    public MeshRenderer? meshRenderer;
    /// <summary>The centre's offset from the object, in its local units.</summary>
    public Vector2 centerOffset;
    /// <summary>Local units from the centre to the outer colour.</summary>
    public float radius = 1200f;

    [NonSerialized] private long appliedVersion = -1;
    [NonSerialized] private Material? appliedMaterial;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (meshRenderer.IsNull() || meshRenderer!.SharedMaterial is not { } material) return;
        long version = Transform.WorldVersion;
        if (version == appliedVersion && ReferenceEquals(material, appliedMaterial)) return;
        appliedVersion = version;
        appliedMaterial = material;
        var world = Vector3.Transform(new Vector3(centerOffset, 0f), Transform.LocalToWorldMatrix);
        material.SetVector(WorldCenterProperty, new Vector4(world.X, world.Y, 0f, 0f));
        material.SetFloat(RadiusProperty, radius * MathF.Abs(Transform.LossyScale.X));
    }
}
