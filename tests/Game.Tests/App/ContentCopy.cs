using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Assets;

namespace Prismfall.Game.Tests.App;

/// <summary>
/// A throwaway copy of the shipped content that a test may damage; the game reads it instead of the real one until
/// disposed. Every cache of loaded content is dropped on both sides, so no damaged asset outlives the test.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    private readonly string previousRoot = ContentPaths.Root;

    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "prismfall-content-" + Guid.NewGuid().ToString("N"));
        Copy(previousRoot, Root);
        ContentPaths.Root = Root;
        ForgetLoadedContent();
    }

    public string Root { get; }

    /// <summary>A file of the copy by its path under the content folder ("Resources/Levels/Level_01.json").</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text) => File.WriteAllText(PathOf(relative), text);

    public string Read(string relative) => File.ReadAllText(PathOf(relative));

    public void Delete(string relative) => File.Delete(PathOf(relative));

    public void Dispose()
    {
        ContentPaths.Root = previousRoot;
        ForgetLoadedContent();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    private static void ForgetLoadedContent()
    {
        Resources.ClearCache();
        GUIDMapper.Reset();
        DataStorage.ResetCache();
        ContentStorage.ResetCache();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
