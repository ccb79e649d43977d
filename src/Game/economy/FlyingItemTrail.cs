using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Economy;

/// <summary>
/// A trail of glints left behind a flying item, drawn by the interface itself: the screen-space canvases draw over
/// every camera, so a particle effect could not be seen over them.
/// </summary>
public class FlyingItemTrail : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>Seconds between two glints.</summary>
    public float interval = 0.03f;
    /// <summary>Seconds a glint lasts.</summary>
    public float lifetime = 0.35f;
    public float size = 40f;
    /// <summary>Where the glints go (behind the items); the item's parent when empty.</summary>
    public Transform? glintsParent;

    private float elapsed;
    private bool isEmitting = true;
    private Vector3 last;

    public bool IsEmitting
    {
        get => isEmitting;
        set => isEmitting = value;
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        last = Transform.Position;
    }

    protected override void Update()
    {
        if (!isEmitting || sprite is null) return;
        elapsed += Time.DeltaTime;
        if (elapsed < interval) return;
        elapsed = 0f;
        var at = Transform.Position;
        // A glint only where the item has moved, so one that waits leaves no heap of them.
        if (Vector3.DistanceSquared(at, last) < 1f) return;
        last = at;
        Emit(at);
    }

    private void Emit(Vector3 at)
    {
        var parent = glintsParent.IsAlive() ? glintsParent : Transform.Parent;
        var go = new GameObject("Glint");
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        _ = rect.AnchoredPosition;
        go.Transform.Position = at;
        go.Transform.SetSiblingIndex(0);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        var start = color;
        Tweens.Value(0f, 1f, lifetime, t =>
            {
                if (image.IsNull()) return;
                image.Color = start.WithAlpha(start.A * (1f - t));
                go.Transform.LocalScale = new Vector3(1f - 0.7f * t);
            })
            .SetEase(Ease.Linear).SetTarget(go).SetId(this)
            .OnComplete(() => { if (go.IsAlive()) Destroy(go); });
    }
}
