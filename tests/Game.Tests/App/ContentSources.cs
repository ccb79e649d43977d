using Prismfall.ContentBuilder;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.App;

/// <summary>What the content sources hold, so the content tests follow the sources instead of the counts shipped today.</summary>
public static class ContentSources
{
    private static string Src => Path.Combine(ContentPaths.Root, "src");

    /// <summary>The main library's level sources in play order.</summary>
    public static List<string> MainLevels => Levels.MainOrder(File.ReadAllText(Path.Combine(Src, Levels.IndexFile)));

    public static int PictureCount => Directory.GetFiles(Path.Combine(Src, "pictures"), "*.json").Length;
}
