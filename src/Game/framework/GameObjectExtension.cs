/*
 * Finds components up and down the object tree and applies layer settings to whole subtrees.
 * Downward work recurses through Transform.Children, handling an object before its children;
 * upward searches follow Transform.Parent until it is null. The searches accept a null object and
 * then find nothing, while the setters need a real one.
 */
using Prismfall.Engine.UI;

namespace Prismfall.Framework;

public static class GameObjectExtension
{
    /// <summary>
    /// The caller's field serves as the cache: once filled it is returned without a lookup.
    /// Otherwise the component is fetched, or added when absent, and stored through the ref.
    /// </summary>
    public static T GetRequiredComponent<T>(this GameObject go, ref T? component) where T : Component, new()
    {
        if (component is not null) return component;
        component = go.GetComponent<T>() ?? go.AddComponent<T>();
        return component;
    }

    /// <summary>
    /// Depth first, with the object itself before its children, so a match deep under the first
    /// child wins over the second child.
    /// </summary>
    public static T? FindComponentInChildren<T>(this GameObject? go) where T : class
    {
        if (go is null) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in go.Transform.Children)
        {
            var found = child.GameObject.FindComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public static T? FindComponentInParent<T>(this GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Starts at the parent, so a match on the object itself is not considered.
    /// </summary>
    public static Component? GetComponentOnlyInParent(this GameObject? go, Type type)
    {
        for (var t = go?.Transform.Parent; t is not null; t = t.Parent)
        {
            // An inactive ancestor is passed over, but the climb goes on above it.
            if (!t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    public static T? GetComponentOnlyInParent<T>(this GameObject? go) where T : class
        => go.GetComponentOnlyInParent(typeof(T)) as T;

    /// <summary>
    /// Appends without clearing, so results of several calls can gather in one list. Each object
    /// adds at most one component.
    /// </summary>
    public static void FindComponentsInChildren<T>(this GameObject? go, ref List<T> list) where T : class
    {
        if (go is null) return;
        var own = go.GetComponent<T>();
        if (own is not null) list.Add(own);
        foreach (var child in go.Transform.Children) child.GameObject.FindComponentsInChildren(ref list);
    }

    public static void SetLayerRecursively(this GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) child.GameObject.SetLayerRecursively(layer);
    }

    /// <summary>The object's and every descendant's renderer and canvas go to the sorting layer (and order, when given).</summary>
    public static void SetSortingLayerRecursively(this GameObject go, string newLayer, int? newOrder = null)
    {
        var renderer = go.GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.SortingLayerName = newLayer;
            // Without newOrder each renderer keeps its own order, so the relative order inside the
            // subtree survives.
            if (newOrder.HasValue) renderer.SortingOrder = newOrder.Value;
        }
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.SortingLayerName = newLayer;
            if (newOrder.HasValue) canvas.SortingOrder = newOrder.Value;
        }
        foreach (var child in go.Transform.Children) child.GameObject.SetSortingLayerRecursively(newLayer, newOrder);
    }

    public static List<T> GetAllObjectsInScene<T>() => new();

    public static List<object> GetAllObjectsInScene(Type type) => new();
}
