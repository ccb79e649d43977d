using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// The finale's effect shaped like the whole picture: its mesh-shaped systems emit from the picture's corners, so the
/// picture seems to break into light where it stood.
/// </summary>
public sealed class MeshBrokeEffect : Behaviour
{
    /// <summary>The effect file the finale plays when no template of its own is set.</summary>
    public const string DefaultEffectName = "FxMeshBroke";

    public ParticleSystemHandler? particleSystemHandler;
    /// <summary>Scaled to the picture's mesh scale (the systems emit from the unscaled mesh).</summary>
    public Transform? rootForScale;
    public ParticleSystem[] meshShapeSystems = Array.Empty<ParticleSystem>();

    // One engine mesh per picture mesh: the systems read its corners only.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<PictureMeshAsset, Mesh> shapes = new();

    /// <summary>
    /// Puts the component on an effect made from data: its systems that spread over an area (every shape but a point)
    /// emit from the picture's corners instead; a point, such as a halo, stays at the picture's centre.
    /// </summary>
    public static MeshBrokeEffect Attach(GameObject effect)
    {
        if (effect.GetComponent<MeshBrokeEffect>() is { } attached) return attached;
        var broke = effect.AddComponent<MeshBrokeEffect>();
        var systems = effect.GetComponentsInChildren<ParticleSystem>(true);
        broke.meshShapeSystems = Array.FindAll(systems, s => s.Shape.ShapeType != ParticleSystemShapeType.Point);
        foreach (var system in broke.meshShapeSystems)
        {
            // Born on the corners wherever the picture is as it shrinks, and staying where they were born.
            system.Main.ScalingMode = ParticleSystemScalingMode.Shape;
            system.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        }
        broke.rootForScale = effect.Transform;
        broke.particleSystemHandler = effect.GetComponent<ParticleSystemHandler>();
        return broke;
    }

    /// <summary>
    /// Makes the picture's shape as its level is set up: made at the finale, it copied every corner of the picture in
    /// the frame the level was won.
    /// </summary>
    public static void MakeShapeAhead(MeshDeformation? picture)
    {
        if (picture?.CurrentMesh is { } asset) ShapeOf(asset);
    }

    private static Mesh ShapeOf(PictureMeshAsset asset)
        => shapes.GetValue(asset, static a => new Mesh("Picture shape") { Vertices = (Vector3[])a.Vertices.Clone() });

    /// <summary>Every mesh-shaped system emits from <paramref name="picture"/>'s corners (from nothing without one).</summary>
    public void SetCurrentMeshShape(MeshDeformation? picture)
    {
        Mesh? shape = null;
        if (picture is not null && picture.CurrentMesh is { } asset)
        {
            shape = ShapeOf(asset);
            if (rootForScale is not null)
            {
                float s = picture.MeshScale;
                rootForScale.LocalScale = new Vector3(s, s, rootForScale.LocalScale.X);
            }
        }
        foreach (var system in meshShapeSystems)
        {
            if (system is null) continue;
            system.Shape.ShapeType = ParticleSystemShapeType.Mesh;
            system.Shape.Mesh = shape;
            system.Shape.MeshVertices = Array.Empty<Vector3>();
        }
    }

    /// <summary>Plays every system of the effect from the start.</summary>
    public void Play()
    {
        if (particleSystemHandler is null) return;
        particleSystemHandler.Clear();
        particleSystemHandler.Play(true, true);
    }
}
