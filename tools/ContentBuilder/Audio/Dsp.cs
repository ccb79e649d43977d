namespace Prismfall.ContentBuilder.Audio;

/// <summary>A seeded random source of our own, so that a sound's noise is the same on every machine and runtime.</summary>
public sealed class NoiseSource
{
    private ulong state;

    public NoiseSource(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>Uniform in [0, 1).</summary>
    public double Next()
    {
        // splitmix64
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => Next() * 2.0 - 1.0;
}

public enum FilterType { Lowpass, Highpass, Bandpass }

/// <summary>
/// A state-variable filter in the trapezoidal form: stable at any cutoff, so sweeps from a few hertz to near the
/// top of the band stay clean.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly FilterType type;
    private readonly int rate;
    private double ic1, ic2;
    private double lastCutoff = -1, lastQ = -1, g, k, a1, a2, a3;

    public StateVariableFilter(FilterType type, int rate)
    {
        this.type = type;
        this.rate = rate;
    }

    public double Process(double x, double cutoff, double q)
    {
        if (cutoff != lastCutoff || q != lastQ)
        {
            double fc = Math.Clamp(cutoff, 10.0, rate * 0.49);
            g = Math.Tan(Math.PI * fc / rate);
            k = 1.0 / Math.Max(0.05, q);
            a1 = 1.0 / (1.0 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
            lastCutoff = cutoff;
            lastQ = q;
        }
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return type switch
        {
            FilterType.Lowpass => v2,
            FilterType.Bandpass => v1,
            _ => x - k * v1 - v2,
        };
    }
}

/// <summary>A feedback delay with a damped echo path (echoes grow darker as they repeat).</summary>
public static class Echo
{
    public static void Apply(double[] buffer, int rate, double time, double feedback, double mix, double damp)
    {
        int delay = Math.Max(1, (int)Math.Round(time * rate));
        var line = new double[delay];
        int pos = 0;
        double low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double delayed = line[pos];
            low += (delayed - low) * (1.0 - damp);
            line[pos] = buffer[i] + low * feedback;
            pos = pos + 1 == delay ? 0 : pos + 1;
            buffer[i] += low * mix;
        }
    }
}

/// <summary>
/// A small room: eight damped feedback combs in parallel, then four all-pass diffusers (the classic layout, mono,
/// with the delay lengths scaled to the sample rate).
/// </summary>
public static class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];

    public static void Apply(double[] buffer, int rate, double mix, double size, double damp)
    {
        double scale = rate / 44100.0;
        double feedback = 0.7 + 0.28 * Math.Clamp(size, 0, 1);
        var combs = CombTuning.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        var combPos = new int[combs.Length];
        var combLow = new double[combs.Length];
        var allPasses = AllPassTuning.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        var allPos = new int[allPasses.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            double input = buffer[i] * 0.015;
            double wet = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                double y = line[combPos[c]];
                combLow[c] = y * (1 - damp) + combLow[c] * damp;
                line[combPos[c]] = input + combLow[c] * feedback;
                combPos[c] = combPos[c] + 1 == line.Length ? 0 : combPos[c] + 1;
                wet += y;
            }
            for (int a = 0; a < allPasses.Length; a++)
            {
                var line = allPasses[a];
                double b = line[allPos[a]];
                line[allPos[a]] = wet + b * 0.5;
                wet = b - wet;
                allPos[a] = allPos[a] + 1 == line.Length ? 0 : allPos[a] + 1;
            }
            buffer[i] = buffer[i] * (1 - mix * 0.5) + wet * mix * 3.0;
        }
    }
}

/// <summary>Note names ("A4", "C#3", "Bb2") to hertz, equal temperament with A4 at 440 Hz.</summary>
public static class Notes
{
    public static double Frequency(string name, string where)
    {
        if (!TryMidi(name, out int midi)) throw new SourceException($"{where}: '{name}' is not a note (like C#4 or Bb2)");
        return FromMidi(midi);
    }

    public static double FromMidi(double midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name)) return false;
        int step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (step < 0) return false;
        int i = 1;
        if (i < name.Length && name[i] == '#') { step++; i++; }
        else if (i < name.Length && name[i] == 'b') { step--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        midi = (octave + 1) * 12 + step;
        return true;
    }
}
