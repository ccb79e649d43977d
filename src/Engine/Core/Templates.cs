namespace Prismfall.Engine.Core;

/// <summary>
/// Code-built prototype object trees by asset path (for example "Prefabs/Bombs/RedBomb").
/// Builders are registered once per process; each world builds a template on first use and keeps it.
/// </summary>
public sealed class TemplateRegistry
{
    private static readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);
    private readonly World world;
    private readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => this.world = world;

    /// <summary>The builder makes its tree with <see cref="GameObject.CreateTemplate"/> and returns the root.</summary>
    public static void Register(string path, Func<GameObject> builder)
    {
        lock (builders) builders[Normalize(path)] = builder;
    }

    public static bool IsRegistered(string path)
    {
        lock (builders) return builders.ContainsKey(Normalize(path));
    }

    public static IReadOnlyCollection<string> RegisteredPaths
    {
        get { lock (builders) return builders.Keys.ToArray(); }
    }

    /// <summary>The template at this path, or null with a log line when none is registered.</summary>
    public GameObject? Get(string path)
    {
        path = Normalize(path);
        if (built.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        Func<GameObject>? builder;
        lock (builders) builders.TryGetValue(path, out builder);
        if (builder is null) return null;
        var prev = World.HasCurrent ? World.Current : null;
        world.MakeCurrent();
        try
        {
            t = builder();
            if (!t.IsTemplate) throw new InvalidOperationException($"Template builder for '{path}' must return a template root");
            built[path] = t;
            return t;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
        finally { prev?.MakeCurrent(); }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
