namespace Prismfall.Common;

/// <summary>
/// The physics and drawing layers the game uses, each defined here once; the names the rest of the game knows them by
/// are aliases of these.
/// </summary>
public static class GameLayers
{
    /// <summary>The engine's built-in layer 0 ("Default"): the bombs, and triangles that left the picture.</summary>
    public const int Default = 0;
    /// <summary>Drawn by the camera alone while the level is hidden.</summary>
    public const int Background = 8;
    /// <summary>The catapult's input area: touched through the camera, kept out of every physics contact.</summary>
    public const int CatapultInput = 9;
    /// <summary>The picture's triangles.</summary>
    public const int MeshTriangles = 10;
    /// <summary>The field's side and top borders.</summary>
    public const int Borders = 11;
    public const int Boosters = 12;
    /// <summary>Areas and trigger obstacles.</summary>
    public const int FieldTriggers = 16;

    public const string BackgroundName = "Background";

    /// <summary>
    /// The sorting layers, drawn first to last (<see cref="SortingLayerKeys"/>): the field draws on
    /// "Default" (ordered by sorting order), the effects on the layers between, by what they must be seen over, and
    /// what must be seen over everything, such as the picture's flying shards, on "Overlayer".
    /// </summary>
    public static IReadOnlyList<string> SortingLayers => SortingLayerKeys.All;

    /// <summary>Names the physics layers and defines the sorting layers; safe to call again.</summary>
    public static void EnsureNamed()
    {
        Name(Background, BackgroundName);
        Name(MeshTriangles, "MeshTriangles");
        Name(Borders, "Borders");
        Name(Boosters, "Boosters");
        Name(FieldTriggers, "FieldTriggers");
        if (!SortingLayer.Layers.SequenceEqual(SortingLayers)) SortingLayer.Define([.. SortingLayers]);
    }

    private static void Name(int layer, string name)
    {
        if (LayerMask.LayerToName(layer).Length == 0) LayerMask.SetLayerName(layer, name);
    }
}
