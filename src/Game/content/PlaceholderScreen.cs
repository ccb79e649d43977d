using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>A screen whose real one is not built yet: it shows its title on a plain panel.</summary>
public sealed class PlaceholderScreen : BaseLevelScreen
{
    public string title = string.Empty;
}
