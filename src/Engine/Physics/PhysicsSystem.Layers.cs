/*
 * Decides which colliders may touch, by two means: layerMasks, where bit b of entry a lets layers
 * a and b collide, and ignoredPairs, a set of keys for single collider pairs. Changes to the
 * matrix write both directions, then push new filters to the solid colliders through
 * LayerMatrixChanged. Changes to a pair update the set and both colliders' IgnoredWith lists, then
 * Refilter has Aether check contacts again, with OnContactFilter reading the set.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace Prismfall.Engine.Physics;

// The layer matrix and per-pair ignores: what may touch what.
public sealed partial class PhysicsSystem
{
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1); CheckLayer(layer2);
        return (layerMasks[layer1] & (1 << layer2)) == 0;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1); CheckLayer(layer2);
        // Both rows change, because LayersCollide reads just the row of its first argument:
        // ignoring 3 and 5 clears bit 5 of row 3 and bit 3 of row 5.
        if (ignore) { layerMasks[layer1] &= ~(1 << layer2); layerMasks[layer2] &= ~(1 << layer1); }
        else { layerMasks[layer1] |= 1 << layer2; layerMasks[layer2] |= 1 << layer1; }
        LayerMatrixChanged();
    }

    public int GetLayerCollisionMask(int layer) { CheckLayer(layer); return layerMasks[layer]; }

    public void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        // Mask 5 for layer 1 sets bit 1 in rows 0 and 2 and clears it in the others.
        for (int other = 0; other < LayerCount; other++)
        {
            bool on = (mask & (1 << other)) != 0;
            if (on) { layerMasks[layer] |= 1 << other; layerMasks[other] |= 1 << layer; }
            else { layerMasks[layer] &= ~(1 << other); layerMasks[other] &= ~(1 << layer); }
        }
        LayerMatrixChanged();
    }

    private static void CheckLayer(int layer)
    {
        // A negative layer becomes a huge uint, so one comparison covers both ends.
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31");
    }

    private bool LayersCollide(int a, int b) => (uint)a < 32u && (uint)b < 32u && (layerMasks[a] & (1 << b)) != 0;

    private void LayerMatrixChanged()
    {
        // Forced, since ApplyFilter otherwise skips a collider whose layer number is unchanged,
        // and here just the masks changed.
        for (int i = 0; i < solids.Count; i++) ApplyFilter(solids[i], force: true);
        staticChanged = true;
    }

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        EnsureId(a); EnsureId(b);
        long key = PairKey(a, b);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            (a.IgnoredWith ??= new()).Add(b);
            (b.IgnoredWith ??= new()).Add(a);
            if (triggerPairs.ContainsKey(key)) RemoveTriggerPair(a, b, key);
        }
        else
        {
            if (!ignoredPairs.Remove(key)) return;
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
            MarkChanged(a); MarkChanged(b);
        }
        Refilter(a);
        Refilter(b);
    }

    /// <summary>Every pair ignore the collider is part of ends, as when it is destroyed (a pooled object handed out
    /// again must not keep its last life's ignores).</summary>
    public void ClearIgnoredCollisions(Collider2D c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.IgnoredWith is not { Count: > 0 } list) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // IgnoreCollision removes from this same list, hence the backward walk; a collider
            // paired with itself loses two entries in one call, which this check absorbs.
            if (i >= list.Count) continue;
            IgnoreCollision(c, list[i], false);
        }
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b)
    {
        if (a is null || b is null || a.Id == 0 || b.Id == 0) return false;
        return ignoredPairs.Contains(PairKey(a, b));
    }

    private bool OnContactFilter(Fixture fa, Fixture fb)
    {
        if (ignoredPairs.Count == 0) return true;
        return fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || !ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>Makes Aether re-check the contacts of the collider's fixtures (and look for new pairs).</summary>
    private static void Refilter(Collider2D c)
    {
        foreach (var f in c.Fixtures)
        {
            var cats = f.CollisionCategories;
            // Aether refilters when the value really changes, so the temporary category must
            // differ from the current one.
            f.CollisionCategories = cats == Category.None ? Category.Cat1 : Category.None;
            f.CollisionCategories = cats;
        }
    }
}
