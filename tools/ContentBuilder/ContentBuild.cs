using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>One file the builder owns: its path relative to the content folder and its exact bytes.</summary>
public sealed record OutputFile(string RelativePath, byte[] Bytes);

/// <summary>A built picture, for the report and the previews.</summary>
public sealed record BuiltPicture(string Name, string Guid, PictureMeshAsset Mesh, int BoundaryPoints, int InteriorPoints);

/// <summary>
/// Everything the builder makes, computed in memory from content/src: the picture meshes, the level files and the
/// level libraries, and the "guids" map with the mesh entries merged into whatever else it holds.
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

    public static ContentBuild Run(string contentRoot)
    {
        var build = new ContentBuild();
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

        var levelsFile = Path.Combine(contentRoot, "src", "levels.json");
        if (File.Exists(levelsFile)) build.Files.AddRange(ContentBuilder.Levels.Build(File.ReadAllText(levelsFile), build.Pictures, build.Levels));

        var soundsFile = Path.Combine(contentRoot, "src", Audio.SoundBuild.SourceFile);
        if (File.Exists(soundsFile)) build.Sounds.AddRange(Audio.SoundBuild.Build(File.ReadAllText(soundsFile), build.Files));

        build.Files.Add(new OutputFile(GuidsFile, build.MergeGuids(Path.Combine(contentRoot, GuidsFile))));
        return build;
    }

    /// <summary>A stable identifier from a kind and a name: the same picture keeps its identifier across rebuilds.</summary>
    public static string GuidFor(string kind, string name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"prismfall:{kind}:{name}"));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    public static string MeshProjectPath(string name) => $"{ProjectPrefix}{MeshFolder}/{name}{PictureMeshAsset.FileExtension}";

    /// <summary>
    /// The map with this build's meshes and sounds: entries of others are kept in their order, entries in the
    /// builder's folders that it no longer makes are dropped, ours follow (meshes, then sounds, each sorted by name).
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
            var ours = Pictures.Select(p => p.Guid).Concat(Sounds.Select(s => s.Guid)).ToHashSet();
            foreach (var (key, value) in existing)
            {
                var text = value?.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;
                if (text is null) throw new SourceException($"{path}: the value of '{key}' is not text");
                if (ours.Contains(key)) continue;
                if (text.StartsWith($"{ProjectPrefix}{MeshFolder}/", StringComparison.Ordinal)) continue;
                if (text.StartsWith($"{ProjectPrefix}{Audio.SoundBuild.SoundFolder}/", StringComparison.Ordinal)) continue;
                entries.Add(new(key, text));
            }
        }
        foreach (var p in Pictures.OrderBy(p => p.Name, StringComparer.Ordinal))
            entries.Add(new(p.Guid, MeshProjectPath(p.Name)));
        foreach (var sound in Sounds.OrderBy(s => s.Name, StringComparer.Ordinal))
            entries.Add(new(sound.Guid, Audio.SoundBuild.ProjectPath(sound.Name)));

        var obj = new JsonObject();
        foreach (var (k, v) in entries) obj[k] = v;
        return Json(obj);
    }

    public static byte[] Json(JsonNode node)
    {
        var text = node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        return Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n") + "\n");
    }

    /// <summary>Folders whose every file the builder makes.</summary>
    private static readonly string[] OwnedFolders = [MeshFolder, LevelFolder, Audio.SoundBuild.SoundFolder];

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
        // Meshes, levels and sounds that no longer have a source.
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
