using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Prismfall.Engine.Rendering;

public enum MaterialPropertyKind : byte { Float, Vector, Color, Texture, FloatArray }

/// <summary>One named value of a material.</summary>
public struct MaterialProperty
{
    public string Name;
    public MaterialPropertyKind Kind;
    public Vector4 Value;
    public Texture? Texture;
    public float[]? Floats;
}

/// <summary>
/// A shader plus named properties (colours, floats, vectors, textures). Draws whose materials draw alike
/// (<see cref="DrawsLike"/>) batch together;
/// a renderer's <c>Material</c> gives it its own copy the first time it is asked for, <c>SharedMaterial</c> never copies.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    private MaterialProperty[] props = new MaterialProperty[4];
    private int count;
    private readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
        Blend = shader.DefaultBlend;
    }

    /// <summary>A copy: same shader, same values (textures shared).</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Blend = source.Blend;
        RenderQueue = source.RenderQueue;
        props = (MaterialProperty[])source.props.Clone();
        count = source.count;
        mainTexture = source.mainTexture;
        for (int i = 0; i < count; i++)
            if (props[i].Floats is { } f) props[i].Floats = (float[])f.Clone();
        foreach (var kv in source.aliases) aliases[kv.Key] = kv.Value;
    }

    public Shader Shader { get; set; }
    public BlendMode Blend { get; set; }
    public int RenderQueue { get; set; } = 3000;

    /// <summary>Bumped on every change; the backend re-sends uniforms when it moves.</summary>
    public long Version { get; private set; }

    public int PassCount => Shader.PassCount;

    public Color Color
    {
        get => HasProperty(ColorProperty) ? GetColor(ColorProperty) : Color.White;
        set => SetColor(ColorProperty, value);
    }

    private Texture? mainTexture;

    /// <summary>"_MainTex", kept in a field too: every draw asks for it.</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set => SetTexture(MainTexProperty, value);
    }

    public ReadOnlySpan<MaterialProperty> Properties => props.AsSpan(0, count);

    /// <summary>
    /// Lets the shader's uniform <paramref name="uniform"/> read the property <paramref name="propertyName"/>
    /// (the shine sweep's progress and centre are named per material).
    /// </summary>
    public void SetPropertyAlias(string uniform, string propertyName)
    {
        aliases[uniform] = propertyName;
        Version++;
    }

    /// <summary>The property a shader uniform reads (itself unless aliased).</summary>
    public string ResolveUniform(string uniform) => aliases.TryGetValue(uniform, out var p) ? p : uniform;

    public bool HasProperty(string name) => IndexOf(name) >= 0;

    public void SetColor(string name, Color c) => Set(name, MaterialPropertyKind.Color, c.ToVector4(), null);
    public Color GetColor(string name) => IndexOf(name) is var i and >= 0 ? Color.FromVector4(props[i].Value) : Color.White;

    public void SetFloat(string name, float f) => Set(name, MaterialPropertyKind.Float, new Vector4(f, 0, 0, 0), null);
    public float GetFloat(string name) => IndexOf(name) is var i and >= 0 ? props[i].Value.X : 0f;

    public void SetInt(string name, int v) => SetFloat(name, v);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 v) => Set(name, MaterialPropertyKind.Vector, v, null);
    public Vector4 GetVector(string name) => IndexOf(name) is var i and >= 0 ? props[i].Value : Vector4.Zero;

    public void SetTexture(string name, Texture? t) => Set(name, MaterialPropertyKind.Texture, Vector4.Zero, t);
    public Texture? GetTexture(string name) => IndexOf(name) is var i and >= 0 ? props[i].Texture : null;

    public void SetFloatArray(string name, float[] values)
    {
        Set(name, MaterialPropertyKind.FloatArray, Vector4.Zero, null);
        props[IndexOf(name)].Floats = (float[])values.Clone();
    }

    /// <summary>Writes the values into the array already held under that name when it has their length (nothing allocated), else sets a copy.</summary>
    public void WriteFloatArray(string name, ReadOnlySpan<float> values)
    {
        int i = IndexOf(name);
        if (i < 0 || props[i].Kind != MaterialPropertyKind.FloatArray || props[i].Floats is not { } held || held.Length != values.Length)
        {
            SetFloatArray(name, values.ToArray());
            return;
        }
        values.CopyTo(held);
        Version++;
    }

    public float[]? GetFloatArray(string name) => IndexOf(name) is var i and >= 0 ? props[i].Floats : null;

    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (ref readonly var p in other.Properties)
        {
            Set(p.Name, p.Kind, p.Value, p.Texture);
            if (p.Floats is { } f) props[IndexOf(p.Name)].Floats = (float[])f.Clone();
        }
    }

    // A digest of the values DrawsLike compares (not the shader or blend), made again when Version moves: most pairs
    // of materials differ somewhere, and the digest tells them apart without going through their values.
    private long lookVersion = -1;
    private int lookDigest;

    /// <summary>
    /// Whether a draw with this material gives what a draw with <paramref name="other"/> gives: the same shader,
    /// blend, aliases and every value bit for bit, whatever their main textures (a draw binds its own texture). Two
    /// such materials can draw in one batch.
    /// </summary>
    public bool DrawsLike(Material other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (!ReferenceEquals(Shader, other.Shader) || Blend != other.Blend || RenderQueue != other.RenderQueue
            || ValueCount != other.ValueCount || aliases.Count != other.aliases.Count || LookDigest() != other.LookDigest()) return false;
        foreach (var kv in aliases)
            if (!other.aliases.TryGetValue(kv.Key, out var p) || !string.Equals(p, kv.Value, StringComparison.Ordinal)) return false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var a = ref props[i];
            if (IsMainTexture(a)) continue;
            int j = other.IndexOf(a.Name);
            if (j < 0) return false;
            ref readonly var b = ref other.props[j];
            if (a.Kind != b.Kind || !SameBits(a.Value, b.Value) || !ReferenceEquals(a.Texture, b.Texture) || !SameBits(a.Floats, b.Floats)) return false;
        }
        return true;
    }

    // The main texture is left out of the comparison: each draw names its texture.
    private static bool IsMainTexture(in MaterialProperty p) => string.Equals(p.Name, MainTexProperty, StringComparison.Ordinal);

    private int ValueCount => HasProperty(MainTexProperty) ? count - 1 : count;

    private int LookDigest()
    {
        if (lookVersion == Version) return lookDigest;
        // Summed, so the order the values were set in does not count.
        int digest = 0;
        foreach (var kv in aliases) digest += HashCode.Combine(kv.Key, kv.Value);
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref props[i];
            if (IsMainTexture(p)) continue;
            var bits = p.Value.AsVector128().AsInt32();
            digest += HashCode.Combine(p.Name, p.Kind, bits.GetElement(0), bits.GetElement(1), bits.GetElement(2), bits.GetElement(3),
                p.Floats?.Length ?? -1);
        }
        lookDigest = digest;
        lookVersion = Version;
        return digest;
    }

    // Bit for bit: -0 and 0, or two NaNs, are not taken for each other (the window compares its uniforms so too).
    private static bool SameBits(Vector4 a, Vector4 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    private static bool SameBits(float[]? a, float[]? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null || a.Length != b.Length) return false;
        return MemoryMarshal.Cast<float, int>(a).SequenceEqual(MemoryMarshal.Cast<float, int>(b));
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < count; i++)
            if (string.Equals(props[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Set(string name, MaterialPropertyKind kind, Vector4 value, Texture? tex)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (count == props.Length) Array.Resize(ref props, count * 2);
            i = count++;
            props[i].Name = name;
        }
        props[i].Kind = kind;
        props[i].Value = value;
        props[i].Texture = tex;
        if (string.Equals(name, MainTexProperty, StringComparison.Ordinal)) mainTexture = tex;
        Version++;
    }

    private static Material? defaultMaterial;

    /// <summary>The unlit vertex-colour material that draws when a renderer has none.</summary>
    public static Material Default => defaultMaterial ??= new Material(Shader.Unlit) { Name = "Default" };
}
