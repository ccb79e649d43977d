using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace Prismfall.Engine.Particles;

/// <summary>
/// Effects authored as data: content/Resources/Effects/&lt;name&gt;.json, one file per effect. Loading a name builds a
/// template tree (registered as "Effects/&lt;name&gt;", so <c>Resources.Load&lt;GameObject&gt;</c> finds it too): a root
/// object named after the effect, and one child object per listed system, under the root or under an earlier system
/// named as its "parent". Instantiate the template to play it; systems with "PlayOnAwake" start by themselves.
///
/// A system entry: "name", "parent", "position", "rotation" (degrees about z), "scale", "active", and the modules
/// "main", "emission", "shape", "colorOverLifetime", "sizeOverLifetime", "velocityOverLifetime",
/// "textureSheetAnimation", "trails" with their fields by name, and "renderer" (see <see cref="RendererEntry"/>).
/// A file that cannot be read or parsed gives no template and one log line.
/// </summary>
public static class EffectTemplates
{
    public const string Folder = "Effects";

    private static readonly Dictionary<(string, string, BlendMode, Color), Material> materials = new();

    /// <summary>
    /// Runs on the root of every effect template as it is built, so a game can put its own component there (the
    /// effect root that plays the systems as one). Set it once, before the first effect loads.
    /// </summary>
    public static Action<GameObject>? RootBuilt { get; set; }

    /// <summary>The template of an effect, or null (with a log line) when it has no readable file.</summary>
    public static GameObject? Load(string name)
    {
        var path = Folder + "/" + name;
        if (!TemplateRegistry.IsRegistered(path))
        {
            if (!Register(name)) return null;
        }
        return World.Current.Templates.Get(path);
    }

    /// <summary>Registers every effect file of the content folder; returns how many there are.</summary>
    public static int RegisterAll()
    {
        var dir = Path.Combine(ContentPaths.ResourcesRoot, Folder);
        if (!Directory.Exists(dir)) return 0;
        int n = 0;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json"))
            if (Register(Path.GetFileNameWithoutExtension(file))) n++;
        return n;
    }

    private static bool Register(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        // Parsed once up front so a broken file never becomes a template (a file read ahead already was).
        if (Resources.FindFile(Folder + "/" + name, ".json") is not { } file || !readAhead.ContainsKey(file))
            if (Read(name) is null) return false;
        TemplateRegistry.Register(Folder + "/" + name, () => Build(name, TakeReadAhead(name) ?? Read(name) ?? new EffectFile()));
        return true;
    }

    internal static EffectFile? Read(string name)
    {
        var data = TryRead(name, out var error);
        if (error is not null) Log.Error(error);
        return data;
    }

    private static EffectFile? TryRead(string name, out string? error)
    {
        error = null;
        var file = Resources.FindFile(Folder + "/" + name, ".json");
        if (file is null) { error = $"Effect '{name}' not found"; return null; }
        try
        {
            var data = JsonSerializer.Deserialize<EffectFile>(File.ReadAllBytes(file), ParticleJson.Options);
            if (data is null) error = $"Effect '{name}' is empty";
            return data;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or NotSupportedException)
        {
            error = $"Effect '{name}' is malformed: {ex.Message}";
            return null;
        }
    }

    // Files parsed on a worker, by their path, each taken by the one template build that uses it; and the names
    // still queued there.
    private static readonly ConcurrentDictionary<string, EffectFile> readAhead = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, byte> queued = new(StringComparer.Ordinal);

    /// <summary>
    /// Parses these effects' files on a worker, in order, so that building their templates later on the main thread
    /// reads nothing. A file that fails is left for the build to read (and report) as before.
    /// </summary>
    public static void ReadAhead(IEnumerable<string> names)
    {
        var list = new List<string>();
        foreach (var name in names)
            if (!string.IsNullOrWhiteSpace(name) && !TemplateRegistry.IsRegistered(Folder + "/" + name) && queued.TryAdd(name, 0)) list.Add(name);
        if (list.Count == 0) return;
        Task.Run(() =>
        {
            foreach (var name in list)
            {
                try
                {
                    if (TryRead(name, out _) is { } data && Resources.FindFile(Folder + "/" + name, ".json") is { } file) readAhead.TryAdd(file, data);
                }
                catch (Exception ex) { Log.Exception(ex); }
                finally { queued.TryRemove(name, out _); }
            }
        });
    }

    /// <summary>Whether the effect is not waiting on <see cref="ReadAhead"/> (read, failed, or never asked for).</summary>
    public static bool IsReadAhead(string name) => !queued.ContainsKey(name);

    private static EffectFile? TakeReadAhead(string name)
        => Resources.FindFile(Folder + "/" + name, ".json") is { } file && readAhead.TryRemove(file, out var data) ? data : null;

    /// <summary>An effect file's data from its text (effects made in code); none, with a log line, when it is malformed.</summary>
    public static EffectFile? Parse(string name, string json)
    {
        try
        {
            return JsonSerializer.Deserialize<EffectFile>(json, ParticleJson.Options);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            Log.Error($"Effect '{name}' is malformed: {ex.Message}");
            return null;
        }
    }

    /// <summary>Builds the template tree of an effect from its data.</summary>
    public static GameObject Build(string name, EffectFile data)
    {
        var root = GameObject.CreateTemplate(name);
        var made = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        for (int i = 0; i < data.Systems.Count; i++)
        {
            var e = data.Systems[i];
            var go = GameObject.CreateTemplate(string.IsNullOrEmpty(e.Name) ? $"System{i}" : e.Name);
            var parent = root;
            if (!string.IsNullOrEmpty(e.Parent) && !made.TryGetValue(e.Parent, out parent!))
            {
                Log.Warning($"Effect '{name}': system '{go.Name}' names a parent '{e.Parent}' that is not listed before it; it goes under the root");
                parent = root;
            }
            go.Transform.SetParent(parent.Transform, false);
            go.Transform.LocalPosition = e.Position;
            go.Transform.LocalRotation = MathUtil.ZRotation(e.Rotation);
            go.Transform.LocalScale = e.Scale;
            if (!e.Active) go.SetActiveSilently(false);
            made.TryAdd(go.Name, go);

            var ps = go.AddComponent<ParticleSystem>();
            ps.Main = e.Main ?? new MainModule();
            ps.Emission = e.Emission ?? new EmissionModule();
            ps.Shape = e.Shape ?? new ShapeModule();
            ps.ColorOverLifetime = e.ColorOverLifetime ?? new ColorOverLifetimeModule();
            ps.SizeOverLifetime = e.SizeOverLifetime ?? new SizeOverLifetimeModule();
            ps.VelocityOverLifetime = e.VelocityOverLifetime ?? new VelocityOverLifetimeModule();
            ps.TextureSheetAnimation = e.TextureSheetAnimation ?? new TextureSheetAnimationModule();
            ps.Trails = e.Trails ?? new TrailModule();
            var r = go.AddComponent<ParticleSystemRenderer>();
            (e.Renderer ?? new RendererEntry()).ApplyTo(r, name);
        }
        try { RootBuilt?.Invoke(root); }
        catch (Exception ex) { Log.Exception(ex); }
        return root;
    }

    /// <summary>Effects that ask for the same look share one material, so they can batch together.</summary>
    internal static Material MaterialFor(string shader, string texture, BlendMode blend, Color color, string effect)
    {
        var key = (shader, texture, blend, color);
        lock (materials)
        {
            if (materials.TryGetValue(key, out var m)) return m;
            m = new Material(shader.Length == 0 ? Shader.Unlit : Shader.Find(shader)) { Name = $"Particles {shader} {texture}".TrimEnd(), Blend = blend, Color = color };
            if (texture.Length > 0)
            {
                Texture? tex = texture.StartsWith(ProceduralArt.ResourcePrefix, StringComparison.Ordinal)
                    ? ProceduralArt.Get(texture[ProceduralArt.ResourcePrefix.Length..])?.Texture
                    : Resources.Load<Texture2D>(texture);
                if (tex is null) Log.Warning($"Effect '{effect}': texture '{texture}' not found, drawing untextured");
                else m.MainTexture = tex;
            }
            materials[key] = m;
            return m;
        }
    }
}

/// <summary>An effect file: its systems in order.</summary>
public sealed class EffectFile
{
    public List<EffectSystemEntry> Systems = new();
}

public sealed class EffectSystemEntry
{
    public string? Name;
    public string? Parent;
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale = Vector3.One;
    public bool Active = true;
    public MainModule? Main;
    public EmissionModule? Emission;
    public ShapeModule? Shape;
    public ColorOverLifetimeModule? ColorOverLifetime;
    public SizeOverLifetimeModule? SizeOverLifetime;
    public VelocityOverLifetimeModule? VelocityOverLifetime;
    public TextureSheetAnimationModule? TextureSheetAnimation;
    public TrailModule? Trails;
    public RendererEntry? Renderer;
}

/// <summary>How a system of an effect file draws.</summary>
public sealed class RendererEntry
{
    public ParticleSystemRenderMode RenderMode = ParticleSystemRenderMode.Billboard;
    public float LengthScale = 2f;
    public float VelocityScale;
    public string SortingLayer = Engine.Rendering.SortingLayer.DefaultName;
    public int SortingOrder;
    /// <summary>A shader by name; the unlit one when empty.</summary>
    public string Shader = Engine.Rendering.Shader.UnlitName;
    /// <summary>A texture under Resources (path without extension), or a made shape ("Procedural/Glow"); white when empty.</summary>
    public string Texture = "";
    public BlendMode Blend = BlendMode.Alpha;
    /// <summary>The material's "_Color".</summary>
    public Color Color = Color.White;

    internal void ApplyTo(ParticleSystemRenderer r, string effect)
    {
        r.RenderMode = RenderMode;
        r.LengthScale = LengthScale;
        r.VelocityScale = VelocityScale;
        r.SortingLayerName = SortingLayer;
        r.SortingOrder = SortingOrder;
        r.SharedMaterial = EffectTemplates.MaterialFor(Shader ?? "", Texture ?? "", Blend, Color, effect);
    }
}
