using System.Text.Json;

namespace Prismfall.ContentBuilder.Audio;

/// <summary>
/// One sound of content/src/sounds.json: how the game plays it (category, volume, pitch, repeat interval) and how
/// it is made (layers, effects, loop), rendered to mono samples in -1..1.
/// </summary>
public sealed class SoundDefinition
{
    public required string Name { get; init; }
    public required string Category { get; init; }
    public double Volume { get; init; } = 1;
    public double Pitch { get; init; } = 1;
    public double MinInterval { get; init; }
    public bool IgnoreLimit { get; init; }
    public double Length { get; init; }
    public double Peak { get; init; } = 0.85;
    /// <summary>Loudness to reach instead of the peak: the loudest 50 ms in dB of full scale, held under the peak by a soft limiter.</summary>
    public double? Level { get; init; }
    public bool Loop { get; init; }
    public double Crossfade { get; init; } = 0.25;
    public double Highpass { get; init; }
    public double Lowpass { get; init; }
    public List<SoundLayer> Layers { get; init; } = new();
    public JsonElement? EchoSpec { get; init; }
    public JsonElement? ReverbSpec { get; init; }
    public MusicScore? Music { get; init; }

    public static readonly string[] Categories = ["UI", "InGame", "Music"];

    public static SoundDefinition Parse(JsonElement e)
    {
        var name = SourceReader.Text(e, "name", "", "a sound");
        if (string.IsNullOrWhiteSpace(name)) throw new SourceException("a sound without a 'name'");
        var where = $"sound '{name}'";
        var category = SourceReader.Text(e, "category", "", where);
        if (!Categories.Contains(category)) throw new SourceException($"{where}: 'category' is one of {string.Join(", ", Categories)}");
        ulong seed = SeedOf(name);
        var score = SourceReader.Object(e, "score", where) is { } s ? MusicScore.Parse(s, where, seed) : null;
        double length = score?.LoopSeconds ?? SourceReader.Number(e, "length", 0, where);
        if (length <= 0) throw new SourceException($"{where}: needs a 'length' in seconds (or a 'score')");
        int n = 0;
        var def = new SoundDefinition
        {
            Name = name,
            Category = category,
            Volume = SourceReader.Number(e, "volume", 1, where),
            Pitch = SourceReader.Number(e, "pitch", 1, where),
            MinInterval = SourceReader.Number(e, "minInterval", 0, where),
            IgnoreLimit = SourceReader.Flag(e, "ignoreLimit", false, where),
            Length = length,
            Peak = SourceReader.Number(e, "peak", 0.85, where),
            Level = e.TryGetProperty("level", out _) ? SourceReader.Number(e, "level", 0, where) : null,
            Loop = score is not null || SourceReader.Flag(e, "loop", false, where),
            Crossfade = SourceReader.Number(e, "crossfade", 0.25, where),
            Highpass = SourceReader.Number(e, "highpass", 0, where),
            Lowpass = SourceReader.Number(e, "lowpass", 0, where),
            Layers = SourceReader.Array(e, "layers", where).Select(l => SoundLayer.Parse(l, $"{where}, layer {++n}", seed + (ulong)n * 1000)).ToList(),
            EchoSpec = SourceReader.Object(e, "echo", where),
            ReverbSpec = SourceReader.Object(e, "reverb", where),
            Music = score,
        };
        if (def.Peak is <= 0 or > 0.95) throw new SourceException($"{where}: 'peak' is above 0 and at most 0.95 (room below clipping)");
        if (def.Volume is < 0 or > 1) throw new SourceException($"{where}: 'volume' is 0 to 1");
        if (def.Level is > -3 or < -40) throw new SourceException($"{where}: 'level' is -40 to -3 dB");
        if (def.Layers.Count == 0 && score is null) throw new SourceException($"{where}: no layers");
        return def;
    }

    /// <summary>
    /// The noise seed of a sound comes from its name alone (64-bit FNV-1a), so adding, removing or moving a sound in the
    /// table leaves every other sound's noise, and so its file, as it was.
    /// </summary>
    public static ulong SeedOf(string name)
    {
        ulong hash = 0xCBF29CE484222325UL;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 0x100000001B3UL;
        }
        return hash;
    }

    /// <summary>The finished clip: mixed, through its effects, looped or faded out, at its peak.</summary>
    public float[] Render(int rate)
    {
        string where = $"sound '{Name}'";
        int loopFrames = (int)Math.Round(Length * rate);
        // A loop is rendered past its end: the music's tail folds back onto its start, an effect loop crossfades.
        // Any other sound rings on past its length (releases, echo, reverb) until it dies away below.
        double tail = Music is not null ? Music.TailSeconds : Loop ? Crossfade : RingOut;
        var mix = new double[loopFrames + (int)Math.Ceiling(tail * rate)];
        foreach (var layer in Layers) layer.RenderInto(mix, rate, Length + (Loop ? tail : 0));
        Music?.RenderInto(mix, rate, where);
        if (EchoSpec is { } echo)
            Echo.Apply(mix, rate, SourceReader.Number(echo, "time", 0.25, where), SourceReader.Number(echo, "feedback", 0.3, where),
                SourceReader.Number(echo, "mix", 0.3, where), SourceReader.Number(echo, "damp", 0.3, where));
        if (ReverbSpec is { } reverb)
            Reverb.Apply(mix, rate, SourceReader.Number(reverb, "mix", 0.2, where), SourceReader.Number(reverb, "size", 0.5, where),
                SourceReader.Number(reverb, "damp", 0.5, where));
        if (Highpass > 0) Filter(mix, rate, FilterType.Highpass, Highpass);
        if (Lowpass > 0) Filter(mix, rate, FilterType.Lowpass, Lowpass);

        double[] clip;
        if (Music is not null) clip = Fold(mix, loopFrames);
        else if (Loop) clip = CrossfadeLoop(mix, loopFrames, (int)Math.Round(Crossfade * rate));
        else clip = mix;

        double max = clip.Max(Math.Abs);
        if (max < 1e-9) throw new SourceException($"{where}: renders to silence");
        if (!Loop)
        {
            // What is left once the sound has died away (54 dB under its peak) is not kept; the last few
            // milliseconds fade to nothing, so a sound cut short never clicks.
            int end = clip.Length;
            double quiet = max * 0.002;
            while (end > 1 && Math.Abs(clip[end - 1]) < quiet) end--;
            end = Math.Min(clip.Length, end + (int)(0.01 * rate));
            if (end < clip.Length) clip = clip[..end];
            // A sound still ringing at its end (a held layer) is faded over a longer stretch than one that died away.
            bool ringing = Tail(clip, rate) > max * 0.01;
            int fade = Math.Min(clip.Length, (int)((ringing ? 0.06 : 0.008) * rate));
            for (int i = 0; i < fade; i++) clip[clip.Length - 1 - i] *= i / (double)fade;
        }
        var samples = new float[clip.Length];
        if (Level is { } level)
        {
            // To the loudness asked for; the soft limiter keeps the louder moments under the peak.
            double gain = Math.Pow(10, level / 20) / Math.Max(Loudest(clip, rate), 1e-9);
            for (int i = 0; i < clip.Length; i++) samples[i] = (float)(Peak * Math.Tanh(clip[i] * gain / Peak));
            return samples;
        }
        double scale = Peak / max;
        for (int i = 0; i < clip.Length; i++) samples[i] = (float)(clip[i] * scale);
        return samples;
    }

    /// <summary>Seconds a sound that is not a loop is rendered past its length, for what still rings.</summary>
    private const double RingOut = 1.0;

    /// <summary>The loudest 50 ms of a clip, as a root mean square.</summary>
    public static double Loudest(IReadOnlyList<double> clip, int rate)
    {
        int window = Math.Max(1, (int)(0.05 * rate));
        double sum = 0, best = 0;
        for (int i = 0; i < clip.Count; i++)
        {
            sum += clip[i] * clip[i];
            if (i >= window) sum -= clip[i - window] * clip[i - window];
            best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / Math.Min(window, Math.Max(1, clip.Count)));
    }

    // How loud the last 10 ms are (root mean square).
    private static double Tail(double[] clip, int rate)
    {
        int n = Math.Min(clip.Length, Math.Max(1, (int)(0.01 * rate)));
        double sum = 0;
        for (int i = clip.Length - n; i < clip.Length; i++) sum += clip[i] * clip[i];
        return Math.Sqrt(sum / n);
    }

    private static void Filter(double[] buffer, int rate, FilterType type, double cutoff)
    {
        var f = new StateVariableFilter(type, rate);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = f.Process(buffer[i], cutoff, 0.707);
    }

    /// <summary>What rang past the loop's end is added onto its start: playing the clip over and over is then exactly the endless piece.</summary>
    private static double[] Fold(double[] mix, int loopFrames)
    {
        var clip = new double[loopFrames];
        for (int i = 0; i < mix.Length; i++) clip[i % loopFrames] += mix[i];
        return clip;
    }

    /// <summary>
    /// The clip's start is a blend that begins as what follows its end and turns into its own start (equal power),
    /// so the last sample leads into the first as smoothly as any two neighbours.
    /// </summary>
    private static double[] CrossfadeLoop(double[] mix, int loopFrames, int fade)
    {
        fade = Math.Min(fade, Math.Min(loopFrames, mix.Length - loopFrames));
        var clip = new double[loopFrames];
        Array.Copy(mix, clip, loopFrames);
        for (int i = 0; i < fade; i++)
        {
            double w = (i + 0.5) / fade * Math.PI / 2;
            clip[i] = mix[i] * Math.Sin(w) + mix[loopFrames + i] * Math.Cos(w);
        }
        return clip;
    }
}
