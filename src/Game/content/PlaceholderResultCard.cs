using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>
/// Until the result screen exists, its card says how the last level went: "Level complete!" with three gold stars,
/// or "Out of bombs" with grey ones, and the level's number.
/// </summary>
public sealed class PlaceholderResultCard : Behaviour
{
    public LocalizationTextComponent? title;
    public LocalizationTextComponent? level;
    public List<Image?> stars = new();

    protected override void OnEnable()
    {
        var progress = ProgressManager.InstanceIfExist;
        bool won = progress?.IsLastLevelCompleted ?? true;
        title?.SetKey(won ? "level_complete" : "level_failed");
        level?.SetParams(Math.Max(1, (progress?.LastPlayedLevelIndex ?? 0) + 1));
        foreach (var star in stars)
            if (star is not null && !star.IsDestroyed) star.Color = (won ? UiStyle.Gold : UiStyle.StarEmpty).WithAlpha(star.Color.A);
    }
}
