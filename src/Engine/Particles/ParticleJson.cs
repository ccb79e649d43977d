/*
 * Turns the compact JSON of effect files into vectors, colours, curves and gradients, and writes
 * them back out. The serializer reaches the converters through the shared options; they look at
 * the current token to pick the form, and the curve and gradient converters hand key lists to the
 * static helpers. Each reader starts on the first token of its value and must stop on the last
 * one, since the caller's next Read continues from there. Keys may stand in any order in the file,
 * as the helpers sort them by time. A form that does not fit ends in a JsonException carrying the
 * token's position.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Prismfall.Engine.Particles;

/// <summary>
/// The short forms effect files use. Values: a number (constant), [min, max] (random between), {"curve": [[t, v]...],
/// "multiplier": m}, or {"min": [[t, v]...], "max": [[t, v]...]}. Colours: "#RRGGBB" or "#RRGGBBAA", or [r, g, b, a]
/// in 0..1; a colour value is one colour, [colour, colour] (random between), {"gradient": [[t, colour]...]},
/// {"min": [...], "max": [...]} (two gradients) or {"random": [[t, colour]...]}. Vectors: [x, y] or [x, y, z].
/// </summary>
internal static class ParticleJson
{
    /// <summary>
    /// Comments and trailing commas are let through because effect files are edited by hand as well
    /// as read. The converters here take over their types completely, so a setting such as
    /// case-insensitive names does not reach inside them and they must see to it themselves.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
        Converters =
        {
            new JsonStringEnumConverter(),
            new ColorConverter(),
            new Vector3Converter(),
            new MinMaxCurveConverter(),
            new MinMaxGradientConverter(),
        },
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that each call site has its own throw and
    /// the compiler knows the path ends there. The position is the byte offset where the current
    /// token starts, so call it before reading further.
    /// </summary>
    private static JsonException Bad(string what, ref Utf8JsonReader r) => new($"{what} expected at {r.TokenStartIndex}");

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => ReadColor(ref r);
        public override void Write(Utf8JsonWriter w, Color v, JsonSerializerOptions o) => w.WriteStringValue("#" + v.ToHex());
    }

    /// <summary>
    /// Shared by the colour converter and the gradient code, which calls it in the middle of an
    /// array. It leaves the reader on the string itself or on the closing bracket, never beyond.
    /// </summary>
    public static Color ReadColor(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.String)
        {
            if (Color.TryParseHex(r.GetString(), out var c)) return c;
            throw Bad("a colour \"#RRGGBB(AA)\"", ref r);
        }
        if (r.TokenType != JsonTokenType.StartArray) throw Bad("a colour", ref r);
        // Channels start at 1, so those left out stay full: [0.5, 0.2] gives 0.5, 0.2, 1, 1, and
        // three channels give an opaque colour.
        Span<float> ch = stackalloc float[] { 1f, 1f, 1f, 1f };
        int i = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the write below, so a fifth channel is reported as bad
            // JSON and not as an index out of range.
            if (r.TokenType != JsonTokenType.Number || i >= 4) throw Bad("a colour channel", ref r);
            ch[i++] = r.GetSingle();
        }
        return new Color(ch[0], ch[1], ch[2], ch[3]);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // A bare number fills all three components: 2 becomes (2, 2, 2), handy for a uniform
            // scale.
            if (r.TokenType == JsonTokenType.Number) { float f = r.GetSingle(); return new Vector3(f); }
            if (r.TokenType != JsonTokenType.StartArray) throw Bad("a vector [x, y, z]", ref r);
            Span<float> v = stackalloc float[3];
            int i = 0;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                if (r.TokenType != JsonTokenType.Number || i >= 3) throw Bad("a vector component", ref r);
                v[i++] = r.GetSingle();
            }
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
        {
            w.WriteStartArray();
            w.WriteNumberValue(v.X);
            w.WriteNumberValue(v.Y);
            w.WriteNumberValue(v.Z);
            w.WriteEndArray();
        }
    }

    private sealed class MinMaxCurveConverter : JsonConverter<MinMaxCurve>
    {
        public override MinMaxCurve Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            switch (r.TokenType)
            {
                case JsonTokenType.Number:
                    return new MinMaxCurve(r.GetSingle());
                case JsonTokenType.StartArray:
                {
                    // Steps from the opening bracket to the first number. The two are passed on in
                    // file order, without sorting them.
                    r.Read();
                    float a = r.GetSingle();
                    r.Read();
                    float b = r.GetSingle();
                    // A third element fails here; stopping early would leave the reader inside the
                    // array and upset whatever is read next.
                    if (!r.Read() || r.TokenType != JsonTokenType.EndArray) throw Bad("[min, max]", ref r);
                    return new MinMaxCurve(a, b);
                }
                case JsonTokenType.StartObject:
                {
                    // Null means the property was not in the file. The choice between forms waits
                    // until the whole object is read, so the order of properties does not matter.
                    AnimationCurve? curve = null, min = null, max = null;
                    float? cmin = null, cmax = null, constant = null;
                    float multiplier = 1f;
                    while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                    {
                        // The serializer's case-insensitive matching covers only the properties it
                        // binds itself, so names are lowered here before the switch.
                        string key = r.GetString()!.ToLowerInvariant();
                        // Moves on to the value first, because the guards below tell a number from
                        // a curve by its token type.
                        r.Read();
                        switch (key)
                        {
                            case "curve": curve = ReadCurve(ref r); break;
                            // "min" and "max" serve two forms: a number is kept as a constant,
                            // anything else falls to the curve cases further down, which must
                            // therefore stay after these.
                            case "min" when r.TokenType == JsonTokenType.Number: cmin = r.GetSingle(); break;
                            case "max" when r.TokenType == JsonTokenType.Number: cmax = r.GetSingle(); break;
                            case "min": min = ReadCurve(ref r); break;
                            case "max": max = ReadCurve(ref r); break;
                            case "constant": constant = r.GetSingle(); break;
                            case "multiplier": multiplier = r.GetSingle(); break;
                            // Steps over a whole nested object or array. Without it the loop would
                            // take the inner tokens for property names.
                            default: r.Skip(); break;
                        }
                    }
                    // The first form found wins: a single curve, then a pair of curves, then a
                    // pair of numbers, then the constant. The multiplier goes only into the curve
                    // forms.
                    if (curve is not null) return new MinMaxCurve(multiplier, curve);
                    // With one side missing the other stands in for both, so the pair has no null
                    // and no spread.
                    if (min is not null || max is not null) return new MinMaxCurve(multiplier, min ?? max!, max ?? min!);
                    // Same rule for numbers: {"max": 3} gives 3 for both ends.
                    if (cmin is not null || cmax is not null) return new MinMaxCurve(cmin ?? cmax!.Value, cmax ?? cmin!.Value);
                    // An object with none of the known names, {} included, becomes the constant 0.
                    return new MinMaxCurve(constant ?? 0f);
                }
                default:
                    throw Bad("a value, [min, max] or a curve", ref r);
            }
        }

        public override void Write(Utf8JsonWriter w, MinMaxCurve v, JsonSerializerOptions o)
        {
            switch (v.Mode)
            {
                case MinMaxCurveMode.Constant: w.WriteNumberValue(v.ConstantMax); break;
                case MinMaxCurveMode.TwoConstants:
                    w.WriteStartArray(); w.WriteNumberValue(v.ConstantMin); w.WriteNumberValue(v.ConstantMax); w.WriteEndArray();
                    break;
                default:
                    w.WriteStartObject();
                    w.WriteNumber("multiplier", v.Multiplier);
                    // The property names must match those in the reader's switch, which tells one
                    // curve from two by them.
                    if (v.Mode == MinMaxCurveMode.Curve) { w.WritePropertyName("curve"); WriteCurve(w, v.CurveMax); }
                    else { w.WritePropertyName("min"); WriteCurve(w, v.CurveMin); w.WritePropertyName("max"); WriteCurve(w, v.CurveMax); }
                    w.WriteEndObject();
                    break;
            }
        }
    }

    /// <summary>[[t, v]...] gives straight lines between the keys; [t, v, in, out] sets a key's tangents.</summary>
    private static AnimationCurve ReadCurve(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw Bad("a curve [[t, v]...]", ref r);
        var keys = new List<Keyframe>();
        // Runs parallel to keys, in file order: true where the key gave its own tangents.
        var explicitTangents = new List<bool>();
        Span<float> f = stackalloc float[4];
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw Bad("a curve key [t, v]", ref r);
            // The buffer is reused for each key. Clearing it keeps a four-number key's tangents
            // out of a two-number key that follows.
            f.Clear();
            int n = 0;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                if (r.TokenType != JsonTokenType.Number || n >= 4) throw Bad("a curve key [t, v] or [t, v, in, out]", ref r);
                f[n++] = r.GetSingle();
            }
            // Three numbers are refused as well: a lone tangent would not say which side it
            // belongs to.
            if (n != 2 && n != 4) throw Bad("a curve key [t, v] or [t, v, in, out]", ref r);
            keys.Add(new Keyframe(f[0], f[1], f[2], f[3]));
            explicitTangents.Add(n == 4);
        }
        var order = new int[keys.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Sorts indices rather than the keys, so that order[i] still finds the tangent flag of
        // sorted key i. Times 1, 0, 0.5 give the order 1, 2, 0.
        Array.Sort(order, (a, b) => keys[a].Time.CompareTo(keys[b].Time));
        var sorted = new Keyframe[keys.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = keys[order[i]];
        for (int i = 0; i < sorted.Length; i++)
        {
            // Needs the sorted array, since slopes run between neighbours in time. A key with its
            // own tangents is left alone, but its neighbours still take their slopes from its time
            // and value.
            if (explicitTangents[order[i]]) continue;
            // Tangents along the neighbouring segments draw straight lines between keys.
            if (i > 0) sorted[i].InTangent = Slope(sorted[i - 1], sorted[i]);
            // For keys [0, 0], [0.5, 1], [1, 0] the middle one gets 2 coming in and -2 going out.
            // The first key's in tangent and the last key's out tangent have no segment and stay
            // 0.
            if (i + 1 < sorted.Length) sorted[i].OutTangent = Slope(sorted[i], sorted[i + 1]);
        }
        return new AnimationCurve(sorted);
    }

    /// <summary>
    /// Two keys at the same time would divide by zero; they get a flat slope instead.
    /// </summary>
    private static float Slope(in Keyframe a, in Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    private static void WriteCurve(Utf8JsonWriter w, AnimationCurve? c)
    {
        w.WriteStartArray();
        // A missing curve, or one without a key array, is written as an empty list.
        if (c?.Keys is { } keys)
            foreach (var k in keys)
            {
                w.WriteStartArray();
                w.WriteNumberValue(k.Time);
                w.WriteNumberValue(k.Value);
                // Both tangents are written even for straight lines. Reading then finds four
                // numbers and keeps them, where two would have them worked out again from the
                // neighbours.
                w.WriteNumberValue(k.InTangent);
                w.WriteNumberValue(k.OutTangent);
                w.WriteEndArray();
            }
        w.WriteEndArray();
    }

    private sealed class MinMaxGradientConverter : JsonConverter<MinMaxGradient>
    {
        public override MinMaxGradient Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            switch (r.TokenType)
            {
                case JsonTokenType.String:
                    return new MinMaxGradient(ReadColor(ref r));
                case JsonTokenType.StartArray:
                {
                    // [colour, colour] or one colour as channels.
                    var copy = r;
                    // The reader is a struct, so the copy looks one token ahead while r stays on
                    // the opening bracket, where ReadColor has to start. A number means channels,
                    // as in [1, 0, 0, 1]; anything else means two colours, each as a string or its
                    // own array.
                    copy.Read();
                    if (copy.TokenType == JsonTokenType.Number) return new MinMaxGradient(ReadColor(ref r));
                    r.Read();
                    var a = ReadColor(ref r);
                    r.Read();
                    var b = ReadColor(ref r);
                    if (!r.Read() || r.TokenType != JsonTokenType.EndArray) throw Bad("[colour, colour]", ref r);
                    return new MinMaxGradient(a, b);
                }
                case JsonTokenType.StartObject:
                {
                    Gradient? g = null, min = null, max = null, random = null;
                    while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                    {
                        string key = r.GetString()!.ToLowerInvariant();
                        r.Read();
                        switch (key)
                        {
                            case "gradient": g = ReadGradient(ref r); break;
                            case "min": min = ReadGradient(ref r); break;
                            case "max": max = ReadGradient(ref r); break;
                            case "random": random = ReadGradient(ref r); break;
                            default: r.Skip(); break;
                        }
                    }
                    if (g is not null) return new MinMaxGradient(g);
                    // A random pick and a gradient over life hold the same data, so only the mode
                    // set here tells them apart.
                    if (random is not null) return new MinMaxGradient(random) { Mode = MinMaxGradientMode.RandomColor };
                    // One gradient alone serves as both ends, as with curves.
                    if (min is not null || max is not null) return new MinMaxGradient(min ?? max!, max ?? min!);
                    return new MinMaxGradient(Color.White);
                }
                default:
                    throw Bad("a colour or a gradient", ref r);
            }
        }

        public override void Write(Utf8JsonWriter w, MinMaxGradient v, JsonSerializerOptions o)
        {
            switch (v.Mode)
            {
                case MinMaxGradientMode.Color: w.WriteStringValue("#" + v.ColorMax.ToHex()); break;
                case MinMaxGradientMode.TwoColors:
                    w.WriteStartArray(); w.WriteStringValue("#" + v.ColorMin.ToHex()); w.WriteStringValue("#" + v.ColorMax.ToHex()); w.WriteEndArray();
                    break;
                default:
                    w.WriteStartObject();
                    // For two gradients the lower one is written whole and the name "max" is left
                    // waiting for its value, which the shared call below supplies. The other modes
                    // only choose the name.
                    if (v.Mode == MinMaxGradientMode.TwoGradients) { w.WritePropertyName("min"); WriteGradient(w, v.GradientMin); w.WritePropertyName("max"); }
                    else w.WritePropertyName(v.Mode == MinMaxGradientMode.RandomColor ? "random" : "gradient");
                    WriteGradient(w, v.GradientMax);
                    w.WriteEndObject();
                    break;
            }
        }
    }

    /// <summary>[[t, colour]...]: each key sets both the colour and the alpha at its time.</summary>
    private static Gradient ReadGradient(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw Bad("a gradient [[t, colour]...]", ref r);
        var keys = new List<(float Time, Color Color)>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw Bad("a gradient key [t, colour]", ref r);
            r.Read(); float time = r.GetSingle();
            r.Read(); var c = ReadColor(ref r);
            // ReadColor stopped on the colour's last token, so the next one must close the key;
            // extra elements fail here.
            if (!r.Read() || r.TokenType != JsonTokenType.EndArray) throw Bad("the end of a gradient key", ref r);
            keys.Add((time, c));
        }
        // Unlike a curve, a gradient must have a key.
        if (keys.Count == 0) throw Bad("at least one gradient key", ref r);
        keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        // Each key is split into a colour key and an alpha key at the same time, which is how the
        // gradient takes them.
        var colors = new GradientColorKey[keys.Count];
        var alphas = new GradientAlphaKey[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            colors[i] = new GradientColorKey(keys[i].Color, keys[i].Time);
            alphas[i] = new GradientAlphaKey(keys[i].Color.A, keys[i].Time);
        }
        var g = new Gradient();
        g.SetKeys(colors, alphas);
        return g;
    }

    private static void WriteGradient(Utf8JsonWriter w, Gradient? g)
    {
        w.WriteStartArray();
        if (g is not null)
            foreach (var k in g.ColorKeys)
            {
                w.WriteStartArray();
                w.WriteNumberValue(k.Time);
                // Evaluates the gradient at the key's time to get the alpha along with the colour,
                // as one written key holds both. Gradients from ReadGradient have their alpha keys
                // at these same times.
                w.WriteStringValue("#" + g.Evaluate(k.Time).ToHex());
                w.WriteEndArray();
            }
        w.WriteEndArray();
    }
}
