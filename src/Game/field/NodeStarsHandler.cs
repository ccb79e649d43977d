using System.Numerics;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// Lights a small looping star, by chance, on each corner of the picture once none of its triangles is standing; each
/// point gets one chance. The stars shrink away when the picture is restored.
/// </summary>
public sealed class NodeStarsHandler : IDeinitializable
{
    public const int InitialBufferCapacity = 32;
    public const int InitialVfxHandlersCapacity = 32;

    private HashSet<UniquePointInfo>? uniquePoints;
    private readonly Transform? vfxParentRoot = null;
    private readonly List<UniquePointInfo> temporaryBuffer = new(InitialBufferCapacity);
    private readonly NodeStarsSettings? settingsAsset;
    private readonly NodeStarsSettings.Info chanceInfo;
    private readonly List<string> names;
    private readonly int[] weights;
    private readonly int totalWeight;
    private readonly Dictionary<int, UniqueTriangle> cornersByIndex = new();

    public NodeStarsHandler(UniquePointsHolder holder, NodeStarsSettings? settings)
    {
        SetUniquePoints(holder);
        settingsAsset = settings;
        chanceInfo = settings?.settings ?? new NodeStarsSettings.Info();
        names = chanceInfo.Names;
        weights = chanceInfo.Weights;
        foreach (var w in weights) totalWeight += Math.Max(0, w);
        ReserveStars(holder.Count);
    }

    // A large picture lights many more stars than a small one: each star's pool is asked for what this one may
    // light at most (the expected count and four standard deviations), made ahead while the level starts.
    private void ReserveStars(int points)
    {
        if (totalWeight <= 0 || ParticleSystemManager.InstanceIfExist is not { } effects) return;
        float chance = Math.Clamp(chanceInfo.chance, 0f, 1f);
        for (int i = 0; i < weights.Length && i < names.Count; i++)
        {
            double p = chance * Math.Max(0, weights[i]) / (double)totalWeight;
            double mean = points * p;
            effects.Reserve(names[i], (int)Math.Ceiling(mean + 4.0 * Math.Sqrt(mean * (1.0 - p))));
        }
    }

    /// <summary>
    /// Watches the points of <paramref name="holder"/> from now on (every one of them again): a restored picture welds
    /// its triangles anew, and the old points hold triangles that no longer exist.
    /// </summary>
    public void SetUniquePoints(UniquePointsHolder holder)
    {
        uniquePoints = holder.PointsSet();
        cornersByIndex.Clear();
        foreach (var ut in holder.Triangles()) cornersByIndex[ut.index] = ut;
        temporaryBuffer.Clear();
        // A point makes one star at most: room for all of them now, not grown by doubling in the picture's blasts.
        int points = uniquePoints?.Count ?? 0;
        temporaryBuffer.EnsureCapacity(points);
        VfxHandlers.EnsureCapacity(VfxHandlers.Count + points);
        leaving.EnsureCapacity(leaving.Count + points);
    }

    /// <summary>The stars made (effect roots); the win finale reads them.</summary>
    public List<ParticleSystemHandler> VfxHandlers { get; } = new(InitialVfxHandlersCapacity);

    // Stars shrinking away after the picture's end, until their shrink returns them.
    private readonly List<ParticleSystemHandler> leaving = new();

    /// <summary>Points still watched (a point leaves the set when it first goes bare).</summary>
    public int WatchedCount => uniquePoints?.Count ?? 0;

    public void UpdateNodes()
    {
        if (uniquePoints is null) return;
        foreach (var point in uniquePoints)
        {
            if (point.IsExistTriangle) continue;
            CreateVfx(point.vertice);
            temporaryBuffer.Add(point);
        }
        for (int i = 0; i < temporaryBuffer.Count; i++) uniquePoints.Remove(temporaryBuffer[i]);
        temporaryBuffer.Clear();
    }

    /// <summary>
    /// The same for a damage that took these triangles: only their corners can have gone bare, so only those are
    /// looked at (the picture calls this one; walking every point after every damage costs a millisecond).
    /// </summary>
    public void UpdateNodes(IReadOnlyList<MeshTriangle> damaged)
    {
        if (uniquePoints is null) return;
        for (int i = 0; i < damaged.Count; i++)
        {
            var t = damaged[i];
            if (!cornersByIndex.TryGetValue(t.TriangleIndex, out var ut) || !ReferenceEquals(ut.triangle, t)) continue;
            Check(ut.p0);
            Check(ut.p1);
            Check(ut.p2);
        }
        for (int i = 0; i < temporaryBuffer.Count; i++) uniquePoints.Remove(temporaryBuffer[i]);
        temporaryBuffer.Clear();
    }

    private void Check(UniquePointInfo point)
    {
        if (!uniquePoints!.Contains(point) || point.IsExistTriangle || temporaryBuffer.Contains(point)) return;
        CreateVfx(point.vertice);
        temporaryBuffer.Add(point);
    }

    /// <summary>
    /// Shrinks every star away and then removes it. The shrinking stars leave <see cref="VfxHandlers"/> at once, so
    /// the stars of the picture played next are not shrunk or removed with them.
    /// </summary>
    public void DisappearAllEffects()
    {
        var anim = settingsAsset?.scaleAnimation ?? new NodeStarsSettings.ScaleAnimationInfo();
        var shrinking = new List<ParticleSystemHandler>(VfxHandlers);
        leaving.AddRange(VfxHandlers);
        VfxHandlers.Clear();
        temporaryBuffer.Clear();
        var tween = Tweens.Value(anim.beginValue, anim.endValue, MathF.Max(0f, anim.duration), v => SetScale(shrinking, v)).SetId(this)
            .OnComplete(() => Remove(leaving));
        if (anim.curve is not null) tween.SetEase(anim.curve);
    }

    public void DeinitializeNodesEffects()
    {
        temporaryBuffer.Clear();
        Remove(VfxHandlers);
    }

    public void Deinitialize()
    {
        uniquePoints = null;
        Tweens.Kill(this);
        DeinitializeNodesEffects();
        // Stars still shrinking away go back too: the killed shrink would never return them, and each level would
        // leave its stars playing out of their pool.
        Remove(leaving);
    }

    private static void SetScale(List<ParticleSystemHandler> stars, float value)
    {
        foreach (var star in stars)
            if (!star.IsNull()) star.Transform.LocalScale = new Vector3(value);
    }

    private static void Remove(List<ParticleSystemHandler> stars)
    {
        foreach (var star in stars) ParticleSystemPoolHelper.ReturnToPool(star);
        stars.Clear();
    }

    private void CreateVfx(Vector3 worldPosition)
    {
        if (GameRandom.Value > chanceInfo.chance) return;
        var name = RandomName();
        if (name is null) return;
        var star = PictureEffects.Create(name, true, worldPosition, vfxParentRoot);
        if (star is null) return;
        star.Transform.LocalScale = Vector3.One;
        star.Play(true, true);
        VfxHandlers.Add(star);
    }

    private string? RandomName()
    {
        if (totalWeight <= 0) return null;
        int roll = GameRandom.Range(0, totalWeight);
        for (int i = 0; i < weights.Length; i++)
        {
            int w = Math.Max(0, weights[i]);
            if (roll < w) return names[i];
            roll -= w;
        }
        return null;
    }
}
