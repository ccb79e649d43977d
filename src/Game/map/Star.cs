using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// One star of a constellation: a small disc built from the star template mesh, a looping unlit and lit effect, a
/// one-shot for the moment it lights, and a slide towards and away from the constellation's current star while a
/// transition zooms the view.
/// </summary>
public class Star : Behaviour, IInitializable, IDeinitializable, IAnimatable, IShowable, IHideable, IColor, IScalable
{
    /// <summary>The index of the centre vertex of the star template mesh.</summary>
    public const int CENTRAL_VERTICE_INDEX = 1;
    public const string GraphicName = "StarGraphic";

    /// <summary>Which lit effect a star uses and at which scale.</summary>
    [Serializable]
    public class Effect
    {
        public EffectType effectType = EffectType.SmallYellow;
        public Vector3 scale = Vector3.One;
    }

    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;
    /// <summary>The disc's radius, in the constellation's units; below 0.1 it is drawn as 0.1.</summary>
    public float circleRadius = 10f;
    /// <summary>How far the star slides, as a share of its offset from the current star.</summary>
    public float offsetFactor = 1f;
    /// <summary>The graphic's scale at the end of <see cref="Scale"/>.</summary>
    public Vector3 starEndLocalScale = Vector3.One;
    /// <summary>Parent of the star's effects.</summary>
    public Transform? effectRoot;
    public Effect completedStarEffect = new();

    [NonSerialized] private Vector3 initialLocalPosition;
    [NonSerialized] private Vector3 initialLocalScale = Vector3.One;
    [NonSerialized] private Vector3 mainStarOffset;
    [NonSerialized] private PooledEffect incompleteEffect;
    [NonSerialized] private PooledEffect completeEffect;
    [NonSerialized] private PooledEffect markEffect;
    [NonSerialized] private EffectData[] effectsData = [];

    /// <summary>A stored colour; it does not change the drawing.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A stored value; <see cref="Animate"/> does not update it.</summary>
    public float AnimateFactor { get; set; }

    public EffectType CurrentEffectType => completedStarEffect.effectType;
    public Vector3 InitialLocalPosition => initialLocalPosition;
    public Vector3 MainStarOffset => mainStarOffset;
    public ParticleSystemHandler? IncompleteEffect => incompleteEffect.IsCurrent ? incompleteEffect.Handler : null;
    public ParticleSystemHandler? CompleteEffect => completeEffect.IsCurrent ? completeEffect.Handler : null;
    public ParticleSystemHandler? MarkEffect => markEffect.IsCurrent ? markEffect.Handler : null;

    private static ConstellationVisualSettings VisualSettings => DataStorage.Instance.ConstellationVisualSettings;

    protected override void OnEnable() => Render();

    public void Initialize()
    {
        if (meshRenderer is not null && !meshRenderer.IsNull()) initialLocalScale = meshRenderer.Transform.LocalScale;
        effectsData = VisualSettings.EffectsData ?? [];
    }

    /// <summary>The graphic draws with the constellation's own copy of the star material.</summary>
    public void Initialize(Material? material)
    {
        if (meshRenderer is not null && !meshRenderer.IsNull()) meshRenderer.SharedMaterial = material;
    }

    /// <summary>Records the rest place and the offset from the constellation's current star, then draws the disc again.</summary>
    public void Initialize(Star? mainStar)
    {
        initialLocalPosition = Transform.LocalPosition;
        mainStarOffset = mainStar is null || mainStar.IsNull() ? Vector3.Zero : (initialLocalPosition - mainStar.Transform.LocalPosition) * offsetFactor;
        Render();
    }

    public void Deinitialize()
    {
        incompleteEffect.Stop();
        incompleteEffect.ReturnToPool();
        completeEffect.Stop();
        completeEffect.ReturnToPool();
        markEffect.Stop();
        markEffect.ReturnToPool();
        // What went back to its pool is someone else's from now on.
        incompleteEffect = default;
        completeEffect = default;
        markEffect = default;
    }

    /// <summary>A disc of the star's radius around its origin, from a fresh copy of the template mesh.</summary>
    public void Render()
    {
        var template = VisualSettings.StarMesh;
        if (template is null) return;
        if (meshRenderer is null || meshRenderer.IsNull() || meshFilter is null || meshFilter.IsNull())
        {
            var graphic = new GameObject(GraphicName) { Layer = GameObject.Layer };
            graphic.Transform.SetParent(Transform, false);
            graphic.Transform.LocalPosition = Vector3.Zero;
            meshRenderer = graphic.AddComponent<MeshRenderer>();
            meshRenderer.SharedMaterial = VisualSettings.StarMaterial;
            meshRenderer.SortingOrder = MapLooks.StarOrder;
            meshFilter = graphic.AddComponent<MeshFilter>();
        }
        meshFilter.SharedMesh = Disc(template, circleRadius);
    }

    /// <summary>The template's centre vertex stays; every other vertex lies at the radius from the origin, towards where it was.</summary>
    public static Mesh Disc(Mesh template, float radius)
    {
        var source = template.Vertices;
        var vertices = new Vector3[source.Length];
        float r = MathF.Max(0.1f, radius);
        var c = source.Length > CENTRAL_VERTICE_INDEX ? source[CENTRAL_VERTICE_INDEX] : Vector3.Zero;
        for (int i = 0; i < source.Length; i++)
        {
            if (i == CENTRAL_VERTICE_INDEX) { vertices[i] = c; continue; }
            var d = source[i] - c;
            vertices[i] = d.LengthSquared() > 0f ? Vector3.Normalize(d) * r : Vector3.Zero;
        }
        return new Mesh(template.Name)
        {
            Vertices = vertices,
            Triangles = (int[])template.Triangles.Clone(),
            Uv = (Vector2[])template.Uv.Clone(),
        };
    }

    public void Show() => ChangeGraphicVisability(true);

    public void Hide() => ChangeGraphicVisability(false);

    private void ChangeGraphicVisability(bool isVisible)
    {
        if (meshRenderer is not null && !meshRenderer.IsNull()) meshRenderer.Enabled = isVisible;
    }

    /// <summary>0 rests, 1 is pushed out by the scaled offset from the current star.</summary>
    public void Animate(float factor) => Transform.LocalPosition = initialLocalPosition + mainStarOffset * factor;

    public void Scale(float animateFactor)
    {
        if (meshRenderer is null || meshRenderer.IsNull()) return;
        meshRenderer.Transform.LocalScale = Vector3.Lerp(initialLocalScale, starEndLocalScale, animateFactor);
    }

    public void SetFXScale(Vector3 scale)
    {
        if (effectRoot is not null && !effectRoot.GameObject.IsNull()) effectRoot.LocalScale = scale;
    }

    public void PlayIncompletedEffect() => PlayLooping(ref incompleteEffect, VisualSettings.RandomIncompletedStarEffect, Vector3.One);

    public void PlayCompletedEffect() => PlayLooping(ref completeEffect, FindData()?.completedStarEffect, completedStarEffect.scale);

    /// <summary>The moment the star lights: its one-shot, scaled.</summary>
    public void PlayCompletedEffectOnce(float scaleMultiplier)
    {
        if (FindData() is not { } data) return;
        var once = ParticleSystemManager.Instance.PlaySystemOnce(data.starAppearAfterMeshBrokeEffect, Vector3.Zero, Quaternion.Identity, EffectParent, TransformMode.Local);
        if (once is not null) once.Transform.LocalScale *= scaleMultiplier;
    }

    /// <summary>The star's effects stop and clear; they stay with the star.</summary>
    public void StopStarEffect()
    {
        incompleteEffect.Stop();
        incompleteEffect.Clear();
        completeEffect.Stop();
        completeEffect.Clear();
        markEffect.Stop();
        markEffect.Clear();
    }

    /// <summary>Marks the star of the level to play, or takes the mark away.</summary>
    public void SetCurrentMark(bool isMarked)
    {
        if (!isMarked)
        {
            // Only one star is marked at a time: the mark goes back for the next star, or every level played would
            // keep one more copy.
            markEffect.Stop();
            markEffect.Clear();
            markEffect.ReturnToPool();
            markEffect = default;
            return;
        }
        PlayLooping(ref markEffect, VisualSettings.currentStarEffect, Vector3.One);
    }

    // A star keeps the first effect it got of each kind and plays it again when it is not playing.
    private void PlayLooping(ref PooledEffect lease, string? name, Vector3 scale)
    {
        if (!lease.IsCurrent && !string.IsNullOrEmpty(name))
        {
            var created = ParticleSystemManager.Instance.CreateSystem(name, true, Vector3.Zero, Quaternion.Identity, EffectParent, TransformMode.Local, true);
            if (created is not null)
            {
                created.Transform.LocalScale = scale;
                lease = created.Lease;
            }
        }
        if (lease.IsCurrent && !lease.Handler!.IsPlaying) lease.Handler.Play(true, true);
    }

    public void DebugSetEffectRoot(Transform? root) => effectRoot = root;

    private Transform EffectParent => effectRoot is not null && !effectRoot.GameObject.IsNull() ? effectRoot : Transform;

    private EffectData? FindData()
    {
        foreach (var data in effectsData)
            if (data is not null && data.type == completedStarEffect.effectType) return data;
        return null;
    }
}
