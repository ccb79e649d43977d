using System.Collections;
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.Economy;

/// <summary>
/// Reward items flying from where they were won to the header's counter, each with a trail, growing and fading on
/// eased paths. The first arrival counts the counter up to the wallet's balance; every arrival is reported.
/// Callers run the returned routine on an object of their own, so a flight stops when its caller goes.
/// </summary>
public class MoveItemsToLabelController : Behaviour, IDeinitializable
{
    public enum ItemType
    {
        None = 0,
        Gems = 1,
    }

    public enum SettingsPackType
    {
        None = 0,
        Default = 1,
        WithAppear = 2,
    }

    [Serializable]
    public sealed class SettingsPackInfo
    {
        public SettingsPackType packType;
        public MoveToLabelSettings settings = new();
    }

    /// <summary>One item has arrived.</summary>
    public static event Action<ItemType>? OnItemFlyedToHud;

    public MoveToLabelSettings defaultMoveSettings = new();
    public List<SettingsPackInfo> allMoveSettings = new();
    /// <summary>The header's counter, counted up at the first arrival.</summary>
    public Prismfall.UI.Screens.UniversalScreen? counter;

    private readonly List<Transform> existedGemsTransforms = new();

    public IReadOnlyList<Transform> ExistedGemsTransforms => existedGemsTransforms;

    public IEnumerator MoveToLabel(Vector3 beginPosition, Vector3 endPosition, int count, ItemType itemType, Action<Transform>? spawnCallback, Action? callback, int addSortingOrder, SettingsPackType settingsPack)
    {
        var settings = defaultMoveSettings;
        foreach (var pack in allMoveSettings)
            if (pack is not null && pack.packType == settingsPack) { settings = pack.settings; break; }
        return MoveToLabel(beginPosition, endPosition, count, settings, itemType, spawnCallback, callback, addSortingOrder);
    }

    public IEnumerator MoveToLabel(Vector3 beginPosition, Vector3 endPosition, int count, MoveToLabelSettings currentSettings, ItemType itemType,
        Action<Transform>? spawnCallback, Action? callback, int addSortingOrder)
    {
        int n = Math.Min(count, currentSettings.maxItemsFlyCount);
        if (n <= 0)
        {
            // Nothing flies, but whoever waits for the last arrival must still hear it (a negative count too).
            callback?.Invoke();
            CustomDebug.LogWarning("Move zero items with type " + itemType);
            yield break;
        }
        ItemToMoveInfo? info = null;
        foreach (var candidate in currentSettings.movedItemInfos)
            if (candidate is not null && candidate.itemType == itemType) { info = candidate; break; }
        for (int i = 0; i < n; i++)
        {
            Spawn(i == 0, i == n - 1, n, info, beginPosition, endPosition, currentSettings, itemType, spawnCallback, callback, addSortingOrder);
            if (i < n - 1) yield return new WaitForSeconds(currentSettings.delayBetweenItems);
        }
    }

    private void Spawn(bool isFirst, bool isLast, int n, ItemToMoveInfo? info, Vector3 begin, Vector3 end, MoveToLabelSettings s, ItemType itemType,
        Action<Transform>? spawnCallback, Action? callback, int addSortingOrder)
    {
        Transform item;
        if (info?.graphicsTransform is { } template && template.IsAlive())
        {
            item = Instantiate(template.GameObject, Transform).Transform;
            item.GameObject.SetActive(true);
            // A rectangle lays itself out on its first read; the place is set after, or the layout would take it back.
            if (item.GetComponent<RectTransform>() is { } rect) _ = rect.AnchoredPosition;
            item.Position = begin;
            item.Rotation = Quaternion.Identity;
        }
        else
        {
            CustomDebug.LogWarning("No flying image for items of type " + itemType);
            item = new GameObject("Item" + itemType).Transform;
            item.SetParent(Transform, false);
            item.Position = begin;
        }
        float minScale = info?.minScaleValue ?? 1f, maxScale = info?.maxScaleValue ?? 1f;
        item.LocalScale = new Vector3(minScale);
        spawnCallback?.Invoke(item);
        var canvas = item.GetComponent<Canvas>();
        if (canvas is not null) canvas.SortingOrder = addSortingOrder;

        // The trail is the interface's own: the canvases draw over every camera, so a particle effect would be hidden.
        var trail = item.GetComponent<FlyingItemTrail>();
        if (trail is not null)
        {
            trail.glintsParent = Transform;
            trail.IsEmitting = true;
        }
        existedGemsTransforms.Add(item);

        var scaleCurve = s.scaleCurve;
        Tweens.Value(0f, 1f, s.flyDuration, v =>
            {
                float blend = scaleCurve is { Length: > 0 } ? scaleCurve.Evaluate(v) : v;
                if (item.IsAlive()) item.LocalScale = new Vector3(minScale + (maxScale - minScale) * blend);
            })
            .SetId(this).SetTarget(item)
            .OnComplete(() =>
            {
                if (trail.IsAlive()) trail!.IsEmitting = false;
                Arrive(isFirst, isLast, n, item, itemType, s, callback);
            });
        Tweens.Sequence().AppendInterval(s.flyDuration + s.delayBeforeDestroy).AppendCallback(() =>
        {
            existedGemsTransforms.Remove(item);
            if (item.IsAlive()) Destroy(item.GameObject);
        }).SetId(this);
        Tweens.To(() => item.Position.X, x => { if (item.IsAlive()) item.Position = item.Position with { X = x }; }, end.X, s.flyDuration)
            .SetEase(s.xMoveCurve ?? Linear).SetId(this).SetTarget(item);
        Tweens.To(() => item.Position.Y, y => { if (item.IsAlive()) item.Position = item.Position with { Y = y }; }, end.Y, s.flyDuration)
            .SetEase(s.yMoveCurve ?? Linear).SetId(this).SetTarget(item);
        var opacity = s.opacityValue ?? new MinMaxFloat(1f, 1f);
        var opacityCurve = s.opacityCurve;
        foreach (var graphic in item.GameObject.GetComponentsInChildren<Graphic>(true))
        {
            graphic.Color = graphic.Color.WithAlpha(opacityCurve is { Length: > 0 } ? opacityCurve.Evaluate(opacity.minValue) : opacity.minValue);
            Tweens.Value(opacity.minValue, opacity.maxValue, s.flyDuration, a => { if (graphic.IsAlive()) graphic.Color = graphic.Color.WithAlpha(a); })
                .SetEase(opacityCurve ?? Linear).SetId(this).SetTarget(graphic);
        }
    }

    private static readonly AnimationCurve Linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private void Arrive(bool isFirst, bool isLast, int n, Transform item, ItemType itemType, MoveToLabelSettings s, Action? callback)
    {
        if (isFirst)
        {
            var header = counter.IsAlive() ? counter : CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
            header?.UpdateGemsCount(StatisticsManager.InstanceIfExist?.Gems ?? 0, s.delayBetweenItems * n);
        }
        if (isLast) callback?.Invoke();
        existedGemsTransforms.Remove(item);
        OnItemFlyedToHud?.Invoke(itemType);
    }

    /// <summary>Every flight ends now: arrivals, the counter, callbacks and clean-up all run.</summary>
    public void ForceCompleteAllMoving() => Tweens.CompleteById(this);

    public virtual void Deinitialize() => Tweens.Kill(this, complete: true);

    protected override void OnDisable()
    {
        foreach (var item in existedGemsTransforms.ToArray())
            if (item.IsAlive()) Destroy(item.GameObject);
        existedGemsTransforms.Clear();
    }
}
