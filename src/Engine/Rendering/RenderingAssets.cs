/*
 * Registers, as the module loads, the functions that turn a resource path into a font, texture or
 * sprite. File lookups that find nothing log an error and return null, and sprites outside
 * procedural art are built on the texture loader, so they share its failures.
 */
using System.Runtime.CompilerServices;

namespace Prismfall.Engine.Rendering;

/// <summary>Teaches <see cref="Resources"/> to load fonts (.ttf), textures and sprites (.png) from content.</summary>
internal static class RenderingAssets
{
#pragma warning disable CA2255 // the loaders must exist before any game code asks Resources for a font or texture
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(path =>
        {
            var file = Resources.FindFile(path, ".ttf", ".otf");
            if (file is null) { Log.Error($"Font '{path}' not found"); return null; }
            return Font.Load(file);
        });
        Resources.RegisterLoader(LoadTexture);
        // The call above infers Texture2D; this one answers requests made for the base type.
        Resources.RegisterLoader<Texture>(LoadTexture);
        // A prefixed path goes to ProceduralArt with the prefix cut off and never reaches the file
        // lookup.
        Resources.RegisterLoader(path => path.StartsWith(ProceduralArt.ResourcePrefix, StringComparison.Ordinal)
            ? ProceduralArt.Get(path[ProceduralArt.ResourcePrefix.Length..])
            : LoadTexture(path) is { } t ? Sprite.FromTexture(t) : null);
    }

    private static Texture2D? LoadTexture(string path)
    {
        var file = Resources.FindFile(path, ".png");
        if (file is null) { Log.Error($"Texture '{path}' not found"); return null; }
        // Bad data, I/O and access errors become a logged null; other exceptions reach the caller.
        try
        {
            var t = Png.Decode(File.ReadAllBytes(file));
            t.Name = Path.GetFileNameWithoutExtension(file);
            return t;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Texture '{path}' could not be read: {ex.Message}");
            return null;
        }
    }
}
