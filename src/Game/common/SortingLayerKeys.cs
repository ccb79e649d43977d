namespace Prismfall.Common;

/// <summary>The game's renderer sorting layers, first drawn first.</summary>
public static class SortingLayerKeys
{
    public const string Default = "Default";
    public const string UnderBomb = "UnderBomb";
    public const string StaticBomb = "StaticBomb";
    public const string Booster = "Booster";
    public const string Bomb = "Bomb";
    public const string UpperBomb = "UpperBomb";
    public const string UIScreen = "UIScreen";
    public const string UIPopup = "UIPopup";
    public const string Overlayer = "Overlayer";

    public static readonly IReadOnlyList<string> All = [Default, UnderBomb, StaticBomb, Booster, Bomb, UpperBomb, UIScreen, UIPopup, Overlayer];

    /// <summary>Puts the game's layers in place (the level's set-up does the same); doing it again changes nothing.</summary>
    public static void Define()
    {
        if (!SortingLayer.Layers.SequenceEqual(All)) SortingLayer.Define([.. All]);
    }
}
