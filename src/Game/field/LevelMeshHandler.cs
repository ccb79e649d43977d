namespace Prismfall.Field;

/// <summary>The rules of a picture level.</summary>
public sealed partial class LevelMeshHandler
{
    public const float NeededPercentForLevelEnded = 1.0f;

    /// <summary>Progress (0 to 1) and whether it should animate; raised at the start and after every damage.</summary>
    public static event Action<float, bool>? OnProgressChanged;

    /// <summary>Raised in the delayed end step of every level, won or lost.</summary>
    public static event Action? OnLevelEnd;

    internal static void RaiseProgressChanged(float progress, bool withAnimation) => OnProgressChanged?.Invoke(progress, withAnimation);

    internal static void RaiseLevelEnd() => OnLevelEnd?.Invoke();
}
