namespace Prismfall.Engine.Rendering;

/// <summary>
/// Sorting layers: an ordered list of names, drawn first to last. A layer's id is stable (its place when it was
/// defined); its value is its place in the current order, which is what sorting compares.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";
    private static readonly List<string> order = new() { DefaultName };

    public static IReadOnlyList<string> Layers => order;

    /// <summary>Bumped when the list changes (renderers cache their layer's value against it).</summary>
    public static int Version { get; private set; }

    /// <summary>Replaces the list (a "Default" is kept; where it goes in the list, it draws).</summary>
    public static void Define(params string[] names)
    {
        order.Clear();
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !order.Contains(n)) order.Add(n);
        if (!order.Contains(DefaultName)) order.Insert(0, DefaultName);
        Version++;
    }

    public static void Reset() => Define(DefaultName);

    /// <summary>Place in the drawing order; unknown names (and ids) sort as "Default".</summary>
    public static int GetLayerValueFromName(string? name)
    {
        if (name is null) return DefaultValue;
        int i = order.IndexOf(name);
        return i >= 0 ? i : DefaultValue;
    }

    public static int GetLayerValueFromID(int id) => id >= 0 && id < order.Count ? id : DefaultValue;

    public static int NameToID(string? name) => GetLayerValueFromName(name);

    public static string IDToName(int id) => id >= 0 && id < order.Count ? order[id] : DefaultName;

    public static bool IsValid(int id) => id >= 0 && id < order.Count;

    private static int DefaultValue => Math.Max(0, order.IndexOf(DefaultName));
}
