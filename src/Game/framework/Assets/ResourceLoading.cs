/*
 * Turns a project path into a resource path and that into a loaded object. ResourcePathOf cuts the
 * path down, Load settles the type when the caller names none and calls the generic Resources.Load
 * by reflection, and Instance copies live engine objects. The extension table can grow at run
 * time, so reads and writes of it take a lock on the table itself.
 */
using System.Reflection;

namespace Prismfall.Framework.Assets;

/// <summary>How a project path becomes a loaded resource.</summary>
public static class ResourceLoading
{
    private static readonly Dictionary<string, Type> typeByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = typeof(TextAsset),
        [".txt"] = typeof(TextAsset),
        [".csv"] = typeof(TextAsset),
        [".bytes"] = typeof(TextAsset),
        [".png"] = typeof(Texture2D),
        [".prefab"] = typeof(GameObject),
    };

    /// <summary>
    /// Looked up once by name alone, which works while Resources has a single public Load; a second
    /// overload would make this initializer throw.
    /// </summary>
    private static readonly MethodInfo loadMethod = typeof(Resources).GetMethod(nameof(Resources.Load))!;

    /// <summary>Which kind an untyped link of this extension loads as (sounds, meshes... register theirs).</summary>
    public static void RegisterResourceType(string extension, Type type)
    {
        // The dot is optional and case is ignored, so "ogg" and ".OGG" are one key; registering it
        // again replaces the type.
        lock (typeByExtension) typeByExtension[extension.StartsWith('.') ? extension : "." + extension] = type;
    }

    internal static string ResourcePathOf(string? fullPath)
    {
        if (string.IsNullOrEmpty(fullPath)) return string.Empty;
        int i = fullPath.IndexOf(AssetResource.RESOURCE_FOLDER, StringComparison.Ordinal);
        if (i < 0) return string.Empty;
        // A path without an extension also ends as an empty text, because RemovePathExtension
        // returns that when it finds no dot.
        return PathUtils.RemovePathExtension(fullPath.Substring(i + AssetResource.RESOURCE_FOLDER.Length));
    }

    internal static object? Load(string resourcePath, string fullPath, Type? type)
    {
        if (type is null)
        {
            // A registered template wins over the extension; an extension the table lacks falls
            // back to TextAsset.
            if (TemplateRegistry.IsRegistered(resourcePath)) type = typeof(GameObject);
            else
            {
                lock (typeByExtension)
                    type = typeByExtension.TryGetValue(Path.GetExtension(fullPath), out var t) ? t : typeof(TextAsset);
            }
        }
        try { return loadMethod.MakeGenericMethod(type).Invoke(null, new object[] { resourcePath }); }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps whatever Load throws, so the useful message is in the inner
            // exception. The caller sees a failed load as null.
            CustomDebug.LogError("Resource '" + resourcePath + "' failed to load: " + ex.InnerException?.Message);
            return null;
        }
    }

    /// <summary>A fresh copy of objects of the world; shared data is handed out as it is.</summary>
    internal static object? Instance(object? asset) => asset is EngineObject eo && !eo.IsNull() ? EngineObject.Instantiate(eo) : asset;
}
