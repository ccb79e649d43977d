using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Prismfall.Bombs;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>One file the builder owns: its path relative to the content folder and its exact bytes.</summary>
public sealed record OutputFile(string RelativePath, byte[] Bytes);

/// <summary>A built picture, for the report and the previews.</summary>
public sealed record BuiltPicture(string Name, string Guid, PictureMeshAsset Mesh, int BoundaryPoints, int InteriorPoints);

/// <summary>
/// Everything the builder makes, computed in memory from content/src and the registered templates: the picture meshes,
/// the level files and the level libraries, the sounds, the effect files with the particle manager's links, the content
/// registry's template links, and the "guids" map with the mesh, sound, effect and template entries merged into
/// whatever else it holds.
/// </summary>
public sealed class ContentBuild
{
    public const string MeshFolder = "Resources/Meshes";
    public const string LevelFolder = "Resources/Levels";
    public const string GuidsFile = "StreamingAssets/guids";
    /// <summary>Project paths in the "guids" map start here (the repository's content folder).</summary>
    public const string ProjectPrefix = "content/";

    public List<BuiltPicture> Pictures { get; } = new();
    public List<BuiltLevel> Levels { get; } = new();
    public List<Audio.BuiltSound> Sounds { get; } = new();
    public List<OutputFile> Files { get; } = new();
    public List<TemplateLink> Templates { get; } = new();
    /// <summary>(identifier, project path) of every effect the build makes.</summary>
    public List<KeyValuePair<string, string>> EffectGuids { get; } = new();
    // Whether this build made the pictures, levels and sounds from content/src: only then are their entries and folders its own.
    private bool buildsSources;

    /// <summary>The build of the content folder; <paramref name="bombRows"/> stands for the game's bomb table.</summary>
    public static ContentBuild Run(string contentRoot, IReadOnlyList<BombRow>? bombRows = null)
    {
        var build = new ContentBuild { buildsSources = true };
        var pictureDir = Path.Combine(contentRoot, "src", "pictures");
        if (!Directory.Exists(pictureDir)) throw new SourceException($"no source pictures at {pictureDir}");
        var sources = Directory.GetFiles(pictureDir, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
        foreach (var file in sources)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var source = PictureSource.Parse(name, File.ReadAllText(file));
            var result = Mesher.Build(source);
            var guid = GuidFor("mesh", name);
            build.Pictures.Add(new BuiltPicture(name, guid, result.Mesh, result.BoundaryPoints, result.InteriorPoints));
            build.Files.Add(new OutputFile($"{MeshFolder}/{name}{PictureMeshAsset.FileExtension}", result.Mesh.ToBytes()));
        }

        var levelsFile = Path.Combine(contentRoot, "src", ContentBuilder.Levels.IndexFile);
        if (File.Exists(levelsFile))
        {
            var mapFile = Path.Combine(contentRoot, ContentBuilder.Levels.MapFile);
            var constellations = File.Exists(mapFile) ? ContentBuilder.Levels.ReadConstellations(File.ReadAllText(mapFile)) : null;
            build.Files.AddRange(ContentBuilder.Levels.Build(File.ReadAllText(levelsFile), ContentBuilder.Levels.ReadSources(Path.Combine(contentRoot, "src")), build.Pictures, build.Levels, constellations));
        }

        var soundsFile = Path.Combine(contentRoot, "src", Audio.SoundBuild.SourceFile);
        if (File.Exists(soundsFile)) build.Sounds.AddRange(Audio.SoundBuild.Build(File.ReadAllText(soundsFile), build.Files));

        var effectsFile = Path.Combine(contentRoot, "src", Effects.SourceFile);
        if (File.Exists(effectsFile))
        {
            var (files, guids) = Effects.Build(File.ReadAllText(effectsFile));
            build.Files.AddRange(files);
            build.EffectGuids.AddRange(guids);
        }

        build.LinkTemplates(contentRoot, bombRows);
        return build;
    }

    /// <summary>Only the template links: the registry's entries and the template entries of the map; the rest stays.</summary>
    public static ContentBuild RunTemplates(string contentRoot, IReadOnlyList<BombRow>? bombRows = null)
    {
        var build = new ContentBuild();
        build.LinkTemplates(contentRoot, bombRows);
        return build;
    }

    private void LinkTemplates(string contentRoot, IReadOnlyList<BombRow>? bombRows)
    {
        Templates.AddRange(TemplateLinks.Of(bombRows ?? BombContent.Rows));
        var registry = TemplateLinks.Registry(Path.Combine(contentRoot, TemplateLinks.RegistryFile), Templates);
        Files.Add(new OutputFile(TemplateLinks.RegistryFile, registry));
        var guids = MergeGuids(Path.Combine(contentRoot, GuidsFile));
        TemplateLinks.CheckResolved(registry, JsonSerializer.Deserialize<Dictionary<string, string>>(guids)!);
        Files.Add(new OutputFile(GuidsFile, guids));
    }

    /// <summary>A stable identifier from a kind and a name: the same picture keeps its identifier across rebuilds.</summary>
    public static string GuidFor(string kind, string name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"prismfall:{kind}:{name}"));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    public static string MeshProjectPath(string name) => $"{ProjectPrefix}{MeshFolder}/{name}{PictureMeshAsset.FileExtension}";

    /// <summary>
    /// The map with this build's templates, meshes, sounds and effects: entries of others are kept in their order,
    /// entries the builder owns but no longer makes are dropped, ours follow (templates sorted by path, then meshes,
    /// sounds and effects, each sorted by name).
    /// </summary>
    private byte[] MergeGuids(string path)
    {
        var entries = new List<KeyValuePair<string, string>>();
        if (File.Exists(path))
        {
            JsonObject? existing;
            try
            {
                existing = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            }
            catch (JsonException ex)
            {
                throw new SourceException($"{path} is not JSON ({ex.Message}); fix or delete it");
            }
            if (existing is null) throw new SourceException($"{path} is not a JSON object");
            var ours = Pictures.Select(p => p.Guid).Concat(Sounds.Select(s => s.Guid)).Concat(Templates.Select(t => t.Guid)).Concat(EffectGuids.Select(e => e.Key)).ToHashSet();
            foreach (var (key, value) in existing)
            {
                var text = value?.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;
                if (text is null) throw new SourceException($"{path}: the value of '{key}' is not text");
                if (ours.Contains(key)) continue;
                if (buildsSources && text.StartsWith($"{ProjectPrefix}{MeshFolder}/", StringComparison.Ordinal)) continue;
                if (buildsSources && text.StartsWith($"{ProjectPrefix}{Audio.SoundBuild.SoundFolder}/", StringComparison.Ordinal)) continue;
                if (buildsSources && text.StartsWith($"{ProjectPrefix}{Effects.EffectFolder}/", StringComparison.Ordinal)) continue;
                if (TemplateLinks.IsTemplateEntry(text)) continue;
                entries.Add(new(key, text));
            }
        }
        foreach (var t in Templates.DistinctBy(t => t.TemplatePath).OrderBy(t => t.TemplatePath, StringComparer.Ordinal))
            entries.Add(new(t.Guid, t.ProjectPath));
        foreach (var p in Pictures.OrderBy(p => p.Name, StringComparer.Ordinal))
            entries.Add(new(p.Guid, MeshProjectPath(p.Name)));
        foreach (var sound in Sounds.OrderBy(s => s.Name, StringComparer.Ordinal))
            entries.Add(new(sound.Guid, Audio.SoundBuild.ProjectPath(sound.Name)));
        entries.AddRange(EffectGuids);

        var obj = new JsonObject();
        foreach (var (k, v) in entries) obj[k] = v;
        return Json(obj);
    }

    public static byte[] Json(JsonNode node)
    {
        var text = node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        return Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n") + "\n");
    }

    /// <summary>Folders whose every file the builder makes (none when it builds only the template links).</summary>
    private string[] OwnedFolders => buildsSources ? [MeshFolder, LevelFolder, Audio.SoundBuild.SoundFolder, Effects.EffectFolder] : [];

    /// <summary>Writes the files that differ; returns what it wrote.</summary>
    public List<string> Write(string contentRoot)
    {
        var written = new List<string>();
        foreach (var f in Files)
        {
            var full = Path.Combine(contentRoot, f.RelativePath);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(f.Bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, f.Bytes);
            written.Add(f.RelativePath);
        }
        // Meshes, levels, sounds and effects that no longer have a source.
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
            {
                var rel = $"{folder}/{Path.GetFileName(file)}";
                if (Files.Any(f => f.RelativePath == rel)) continue;
                File.Delete(file);
                written.Add(rel + " (removed)");
            }
        }
        return written;
    }

    /// <summary>Files whose committed copy differs from what the sources make now.</summary>
    public List<string> Stale(string contentRoot)
    {
        var stale = new List<string>();
        foreach (var f in Files)
        {
            var full = Path.Combine(contentRoot, f.RelativePath);
            if (!File.Exists(full)) stale.Add(f.RelativePath + " (missing)");
            else if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(f.Bytes)) stale.Add(f.RelativePath);
        }
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir))
            {
                var rel = $"{folder}/{Path.GetFileName(file)}";
                if (!Files.Any(f => f.RelativePath == rel)) stale.Add(rel + " (no source)");
            }
        }
        return stale;
    }
}
