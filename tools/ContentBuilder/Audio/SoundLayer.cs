/*
 * Synthesises one layer of a sound by adding samples into a mix buffer that the caller owns. Parse
 * reads the JSON, fills in defaults and checks ranges; RenderInto then turns repeats or notes into
 * separate RenderOne calls, each with its own start, pitch, gain and seed. RenderOne makes the
 * noise waves itself and asks Oscillator for the tonal ones, then applies filter, envelope, drive
 * and gain in that order. The running state of a play lives in RenderOne's locals, so plays share
 * nothing but the buffer and rendering leaves the layer unchanged.
 */
using System.Text.Json;

namespace Prismfall.ContentBuilder.Audio;

/// <summary>
/// The source text is matched against these names ignoring case, so renaming one changes what
/// sounds.json may say.
/// </summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise, Pink, Brown, Crackle }

/// <summary>
/// One voice of a sound: an oscillator or a noise, through an optional filter, shaped by an envelope, optionally
/// driven into soft saturation. Repeats and note lists play the same voice several times.
/// </summary>
public sealed class SoundLayer
{
    // Curves move at this many samples a step: far finer than any ear, and a fraction of the cost.
    private const int ControlStep = 8;
    /// <summary>
    /// Natural logarithm of 1000, the amplitude ratio of 60 dB: exp(-SixtyDb) is 0.001.
    /// </summary>
    private const double SixtyDb = 6.907755;

    // Partials sum to at most full scale.
    private double partialScale = 1;

    public Wave Wave { get; private init; }
    /// <summary>
    /// Start in seconds from the beginning of the sound; repeats and notes are offset from here.
    /// </summary>
    public double At { get; private init; }
    /// <summary>
    /// Seconds until note-off, with the release added after it. Null means the layer holds to the
    /// end of the default length.
    /// </summary>
    public double? Length { get; private init; }
    public Curve Freq { get; private init; } = Curve.Constant(440);
    public int Voices { get; private init; } = 1;
    /// <summary>
    /// Detune of the outermost voices, in cents either side of the centre, so the full width is
    /// twice this.
    /// </summary>
    public double SpreadCents { get; private init; }
    public double VibratoRate { get; private init; }
    public double VibratoCents { get; private init; }
    /// <summary>
    /// Modulator frequency as a multiple of the voice's own frequency; 0 switches modulation off.
    /// </summary>
    public double FmRatio { get; private init; }
    public Curve? FmIndex { get; private init; }
    public double Duty { get; private init; } = 0.5;
    public (double Ratio, double Gain)[] Partials { get; private init; } = [];
    public double PartialDamp { get; private init; }
    public double Attack { get; private init; } = 0.002;
    public double Hold { get; private init; }
    public double Decay { get; private init; }
    public double Sustain { get; private init; } = 1;
    public double Release { get; private init; } = 0.005;
    public double Gain { get; private init; } = 1;
    /// <summary>
    /// Null means no filter. Parse sets this and Cutoff together.
    /// </summary>
    public FilterType? FilterKind { get; private init; }
    public Curve? Cutoff { get; private init; }
    public double Q { get; private init; } = 0.707;
    public double Drive { get; private init; }
    /// <summary>
    /// Average number of crackle clicks per second; Grain is the time in seconds in which a click
    /// falls to about 37% of its height.
    /// </summary>
    public double Density { get; private init; } = 200;
    public double Grain { get; private init; } = 0.0015;
    public ulong Seed { get; private init; }
    public int RepeatCount { get; private init; } = 1;
    public double RepeatEvery { get; private init; }
    public double RepeatPitch { get; private init; } = 1;
    public double RepeatGain { get; private init; } = 1;
    public double[] NoteFrequencies { get; private init; } = [];
    public double NoteStep { get; private init; }

    public static SoundLayer Parse(JsonElement e, string where, ulong defaultSeed)
    {
        var waveText = SourceReader.Text(e, "wave", "sine", where);
        if (!Enum.TryParse<Wave>(waveText, ignoreCase: true, out var wave)) throw new SourceException($"{where}: unknown wave '{waveText}'");
        var env = SourceReader.Object(e, "env", where);
        // Read ahead of the other envelope fields because the default sustain depends on it: 0
        // when there is a decay, so the note dies away, and 1 when there is none, so it holds.
        double decay = env is { } d ? SourceReader.Number(d, "d", 0, where) : 0;
        FilterType? filterKind = null;
        Curve? cutoff = null;
        double q = 0.707;
        if (SourceReader.Object(e, "filter", where) is { } f)
        {
            var kind = SourceReader.Text(f, "type", "lowpass", where);
            if (!Enum.TryParse<FilterType>(kind, ignoreCase: true, out var fk)) throw new SourceException($"{where}: unknown filter '{kind}'");
            filterKind = fk;
            cutoff = SourceReader.CurveOf(f, "freq", exponential: true, where) ?? throw new SourceException($"{where}: a filter needs 'freq'");
            q = SourceReader.Number(f, "q", 0.707, where);
        }
        var repeat = SourceReader.Object(e, "repeat", where);
        var vibrato = SourceReader.Numbers(e, "vibrato", where);
        if (vibrato.Length is not (0 or 2)) throw new SourceException($"{where}: 'vibrato' is [rate Hz, depth cents]");
        var fm = SourceReader.Object(e, "fm", where);
        var partials = SourceReader.Array(e, "partials", where).Select(p =>
        {
            var pair = p.EnumerateArray().Select(x => x.GetDouble()).ToArray();
            if (pair.Length != 2) throw new SourceException($"{where}: 'partials' entries are [ratio, gain]");
            return (pair[0], pair[1]);
        }).ToArray();
        var notes = SourceReader.Array(e, "notes", where).Select(n => n.ValueKind == JsonValueKind.String
            ? Notes.Frequency(n.GetString()!, where)
            : throw new SourceException($"{where}: 'notes' holds note names")).ToArray();
        // "db" wins over "gain" when both are given; -20 dB becomes a gain of 0.1.
        double gain = e.TryGetProperty("db", out _) ? Math.Pow(10, SourceReader.Number(e, "db", 0, where) / 20) : SourceReader.Number(e, "gain", 1, where);
        var layer = new SoundLayer
        {
            Wave = wave,
            At = SourceReader.Number(e, "at", 0, where),
            Length = SourceReader.OptionalNumber(e, "length", where),
            Freq = SourceReader.CurveOf(e, "freq", exponential: true, where) ?? Curve.Constant(440),
            Voices = (int)SourceReader.Number(e, "voices", 1, where),
            SpreadCents = SourceReader.Number(e, "spread", 0, where),
            VibratoRate = vibrato.Length == 2 ? vibrato[0] : 0,
            VibratoCents = vibrato.Length == 2 ? vibrato[1] : 0,
            FmRatio = fm is { } m ? SourceReader.Number(m, "ratio", 1, where) : 0,
            FmIndex = fm is { } m2 ? SourceReader.CurveOf(m2, "index", exponential: false, where) : null,
            Duty = SourceReader.Number(e, "duty", 0.5, where),
            Partials = partials,
            PartialDamp = SourceReader.Number(e, "partialDamp", 0, where),
            Attack = env is { } a ? SourceReader.Number(a, "a", 0.002, where) : 0.002,
            Hold = env is { } h ? SourceReader.Number(h, "h", 0, where) : 0,
            Decay = decay,
            Sustain = env is { } s ? SourceReader.Number(s, "s", decay > 0 ? 0 : 1, where) : 1,
            Release = env is { } r ? SourceReader.Number(r, "r", 0.005, where) : 0.005,
            Gain = gain,
            FilterKind = filterKind,
            Cutoff = cutoff,
            Q = q,
            Drive = SourceReader.Number(e, "drive", 0, where),
            Density = SourceReader.Number(e, "density", 200, where),
            Grain = SourceReader.Number(e, "grain", 0.0015, where),
            Seed = (ulong)SourceReader.Number(e, "seed", defaultSeed, where),
            RepeatCount = repeat is { } rc ? (int)SourceReader.Number(rc, "count", 1, where) : 1,
            RepeatEvery = repeat is { } re ? SourceReader.Number(re, "every", 0.1, where) : 0,
            RepeatPitch = repeat is { } rp ? SourceReader.Number(rp, "pitch", 1, where) : 1,
            RepeatGain = repeat is { } rg ? SourceReader.Number(rg, "gain", 1, where) : 1,
            NoteFrequencies = notes,
            NoteStep = SourceReader.Number(e, "step", 0.1, where),
        };
        // Dividing by the sum of absolute gains keeps the partials within full scale even if their
        // peaks coincide: gains 1, 0.5 and -0.5 sum to 2, so the scale is 0.5. The floor prevents
        // a division by zero when the gains are all zero.
        layer.partialScale = partials.Length == 0 ? 1 : 1.0 / Math.Max(1e-9, partials.Sum(p => Math.Abs(p.Item2)));
        // At least one voice is required because RenderOne divides by the square root of the
        // count.
        if (layer.Voices < 1 || layer.Voices > 16) throw new SourceException($"{where}: 'voices' is 1 to 16");
        if (layer.Attack < 0 || layer.Release < 0 || layer.Decay < 0) throw new SourceException($"{where}: envelope times cannot be negative");
        return layer;
    }

    /// <summary>
    /// Adds every play of this layer to <paramref name="buffer"/>: its repeats, or one play per listed note.
    /// <paramref name="defaultLength"/> is the note length when the layer gives none.
    /// </summary>
    public void RenderInto(double[] buffer, int rate, double defaultLength)
    {
        // The start is taken off the default so the layer ends with the sound: starting at 0.2 s
        // in a 1 s sound, it holds for 0.8 s. The 1 ms floor covers a layer that starts at or
        // after the end.
        double length = Length ?? Math.Max(0.001, defaultLength - At);
        if (NoteFrequencies.Length > 0)
        {
            // Each note moves the whole frequency curve so that it begins on the note: with the
            // constant 440 Hz default, an 880 Hz note gives a ratio of 2. The seed moves per note
            // so that noise differs from one note to the next.
            for (int n = 0; n < NoteFrequencies.Length; n++)
                RenderOne(buffer, rate, At + n * NoteStep, length, NoteFrequencies[n] / Freq.First, Gain, Seed + (ulong)n * 7919);
            // A note list takes the place of repeats, so the repeat settings have no effect here.
            return;
        }
        double pitch = 1, gain = Gain;
        // Pitch and gain compound from play to play: a RepeatGain of 0.5 gives 1, 0.5 and 0.25
        // times the layer's gain. A count of zero or less plays nothing.
        for (int k = 0; k < RepeatCount; k++)
        {
            RenderOne(buffer, rate, At + k * RepeatEvery, length, pitch, gain, Seed + (ulong)k * 7919);
            pitch *= RepeatPitch;
            gain *= RepeatGain;
        }
    }

    /// <summary>One play at a start time (seconds), held for <paramref name="length"/>, at a pitch ratio and gain.</summary>
    public void RenderOne(double[] buffer, int rate, double start, double length, double pitchRatio, double gain, ulong seed)
    {
        var rng = new NoiseSource(seed);
        int first = (int)Math.Round(start * rate);
        // Covers the hold and the release; the envelope is zero from there on.
        int count = (int)Math.Ceiling((length + Release) * rate);
        var filter = FilterKind is { } fk ? new StateVariableFilter(fk, rate) : null;
        var phases = new double[Voices];
        var ratios = new double[Voices];
        for (int v = 0; v < Voices; v++)
        {
            // Spreads the voices evenly from -SpreadCents to +SpreadCents: three voices at 10 give
            // -10, 0 and 10. A single voice is handled apart, since the formula would divide by
            // zero.
            double cents = Voices == 1 ? 0 : SpreadCents * (2.0 * v / (Voices - 1) - 1.0);
            ratios[v] = Math.Pow(2, cents / 1200);
            // Unison voices start spread out so they do not sum into one spike; a single voice starts at zero.
            phases[v] = Voices == 1 ? 0 : rng.Next();
        }
        double fmPhase = 0, pink0 = 0, pink1 = 0, pink2 = 0, pink3 = 0, pink4 = 0, pink5 = 0, pink6 = 0, brown = 0, crackle = 0;
        // Per-sample factor that shrinks a click to 1/e after Grain seconds. At 22050 Hz and
        // 0.0015 s that is about 33 samples, a factor near 0.970.
        double grainDecay = Math.Exp(-1.0 / Math.Max(1e-5, Grain * rate));
        double freq = 0, fmIndex = 0, cutoff = 0, vibrato = 1;
        // Voices with unrelated phases add in power rather than amplitude, so dividing by the
        // square root keeps loudness roughly even as voices are added; four voices get 0.5 each.
        double normal = 1.0 / Math.Sqrt(Voices);
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= buffer.Length) break;
            double t = i / (double)rate;
            // Step 0 always qualifies, so the curve values are set before their first use. The
            // envelope is left out of this saving and computed for each sample.
            if (i % ControlStep == 0)
            {
                freq = Freq.At(t, length) * pitchRatio;
                fmIndex = FmIndex?.At(t, length) ?? 0;
                // For tonal waves the cutoff moves with the pitch ratio, so a transposed note
                // keeps its tone colour; noise has no pitch to follow. Without a curve the product
                // is null and falls back to 0.
                cutoff = Cutoff?.At(t, length) * (Wave is Wave.Noise or Wave.Pink or Wave.Brown or Wave.Crackle ? 1 : pitchRatio) ?? 0;
                // Depth is in cents around the base pitch: 1200 would swing between half and
                // double the frequency.
                vibrato = VibratoCents == 0 ? 1 : Math.Pow(2, VibratoCents / 1200 * Math.Sin(2 * Math.PI * VibratoRate * t));
            }
            double env = Envelope(t, length);
            // A play that starts before the buffer skips these samples but time still runs, so it
            // enters partway through its envelope and curves. Phases, noise and filter do not
            // advance during the skip.
            if (at < 0) continue;
            double x = 0;
            switch (Wave)
            {
                case Wave.Noise:
                    x = rng.NextSigned();
                    break;
                case Wave.Pink:
                {
                    // One white sample feeds several leaky sums with different memory lengths;
                    // together they weight the low frequencies more than the high ones.
                    double w = rng.NextSigned();
                    pink0 = 0.99886 * pink0 + w * 0.0555179;
                    pink1 = 0.99332 * pink1 + w * 0.0750759;
                    pink2 = 0.96900 * pink2 + w * 0.1538520;
                    pink3 = 0.86650 * pink3 + w * 0.3104856;
                    pink4 = 0.55000 * pink4 + w * 0.5329522;
                    pink5 = -0.7616 * pink5 - w * 0.0168980;
                    x = (pink0 + pink1 + pink2 + pink3 + pink4 + pink5 + pink6 + w * 0.5362) * 0.11;
                    // Set after x is computed, so this term adds the previous sample's noise.
                    // Moving it up would change the spectrum.
                    pink6 = w * 0.115926;
                    break;
                }
                case Wave.Brown:
                    // A running sum of noise that leaks towards zero, so it cannot wander off;
                    // with input within -1..1 the sum stays within -1..1 too.
                    brown = (brown + 0.02 * rng.NextSigned()) / 1.02;
                    x = brown * 3.5;
                    break;
                case Wave.Crackle:
                    // Density / rate is the chance of a click on this sample: 200 at 22050 Hz is
                    // about 0.009. A click has a random sign and a strength from 0.3 to 1, and
                    // adds to whatever still rings from earlier ones.
                    if (rng.Next() < Density / rate) crackle += (rng.Next() < 0.5 ? -1 : 1) * (0.3 + 0.7 * rng.Next());
                    crackle *= grainDecay;
                    x = crackle;
                    break;
                default:
                {
                    double pm = 0;
                    if (FmRatio > 0 && fmIndex != 0)
                    {
                        // The modulator shifts the phase, in radians, and one modulator serves all
                        // voices. Its own phase advances only while the index is not zero.
                        pm = fmIndex * Math.Sin(2 * Math.PI * fmPhase);
                        fmPhase += FmRatio * freq * vibrato / rate;
                        fmPhase -= Math.Floor(fmPhase);
                    }
                    for (int v = 0; v < Voices; v++)
                    {
                        // Phase advance in cycles per sample, about 0.02 for 440 Hz at 22050 Hz.
                        // Oscillator also uses it as the width of the edge smoothing.
                        double dt = freq * vibrato * ratios[v] / rate;
                        x += Oscillator(phases[v], dt, pm, t) * normal;
                        phases[v] += dt;
                        // Wrapping to 0..1 keeps precision over long notes and gives the waveform
                        // code the range it expects.
                        phases[v] -= Math.Floor(phases[v]);
                    }
                    break;
                }
            }
            // The filter runs before the envelope, so its ringing is shaped by the envelope too
            // and the play still ends at zero.
            if (filter is not null) x = filter.Process(x, cutoff, Q);
            x *= env;
            // Coming after the envelope, the saturation is strongest where the note is loudest.
            // Dividing by tanh(Drive) keeps 1 at 1 while quiet parts rise: at drive 3, 0.1 becomes
            // about 0.29. Gain follows, so it changes level but not distortion.
            if (Drive > 0) x = Math.Tanh(Drive * x) / Math.Tanh(Drive);
            // Added rather than assigned, since layers, repeats and notes overlap in the same
            // buffer.
            buffer[at] += x * gain;
        }
    }

    private double Oscillator(double phase, double dt, double pm, double t)
    {
        switch (Wave)
        {
            case Wave.Sine:
                if (Partials.Length == 0) return Math.Sin(2 * Math.PI * phase + pm);
                double sum = 0;
                foreach (var (ratio, g) in Partials)
                {
                    // Higher partials die away faster, as in a struck body, while ratio 1 is
                    // untouched: with PartialDamp 2, ratio 3 is at exp(-2), about 0.14, after half
                    // a second.
                    double damp = PartialDamp > 0 ? Math.Exp(-PartialDamp * (ratio - 1) * t) : 1;
                    sum += g * damp * Math.Sin(2 * Math.PI * phase * ratio + pm);
                }
                return sum * partialScale;
            case Wave.Triangle:
            {
                // Phase is in cycles and modulation in radians, hence the division; the sum may
                // leave 0..1 and is wrapped again.
                double p = phase + pm / (2 * Math.PI);
                p -= Math.Floor(p);
                // Runs from 1 at phase 0 to -1 at 0.5 and back. It has no jumps, so it needs no
                // edge smoothing.
                return 4 * Math.Abs(p - 0.5) - 1;
            }
            case Wave.Saw:
            {
                double p = phase + pm / (2 * Math.PI);
                p -= Math.Floor(p);
                // Rises from -1 to 1 and drops at the wrap. The correction brings both sides of
                // the drop to 0, which reduces aliasing.
                return 2 * p - 1 - PolyBlep(p, dt);
            }
            case Wave.Square:
            {
                double p = phase + pm / (2 * Math.PI);
                p -= Math.Floor(p);
                // Shifts the phase so that the falling edge, at p = Duty, lands on 0, where
                // PolyBlep expects a jump. The rising edge is already at p = 0, so it is added and
                // the falling one subtracted.
                double q = p + 1 - Duty;
                q -= Math.Floor(q);
                return (p < Duty ? 1 : -1) + PolyBlep(p, dt) - PolyBlep(q, dt);
            }
            default:
                return 0;
        }
    }

    // The step of a band-limited saw or square, smoothed over one sample either side of the jump.
    private static double PolyBlep(double p, double dt)
    {
        // With no forward movement there is no edge to smooth, and dividing by dt would fail.
        if (dt <= 0) return 0;
        // Just after the jump the correction goes from -1 at p = 0 to 0 at p = dt; just before it,
        // the branch below climbs from 0 to 1.
        if (p < dt)
        {
            double x = p / dt;
            return x + x - x * x - 1;
        }
        if (p > 1 - dt)
        {
            double x = (p - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }

    /// <summary>Attack (a soft S-curve), hold, decay to the sustain level (60 dB over the decay time), release after note-off.</summary>
    public double Envelope(double t, double length)
    {
        double Base(double u)
        {
            if (Attack > 0 && u < Attack)
            {
                // Squared sine: halfway through the attack the level is 0.5, and the slope is flat
                // at both ends, so there is no audible corner.
                double s = Math.Sin(Math.PI / 2 * u / Attack);
                return s * s;
            }
            u -= Attack;
            // Without a decay the level stays at 1 after the attack and Sustain is not used.
            if (u < Hold || Decay <= 0) return 1;
            // Only the part above Sustain decays: with Sustain 0.5 the level is 0.5005 once Decay
            // seconds have passed.
            return Sustain + (1 - Sustain) * Math.Exp(-SixtyDb * (u - Hold) / Decay);
        }
        if (t < length) return Base(t);
        // Progress through the release, from 0 to 1. A zero release counts as finished, so the
        // note stops dead at note-off.
        double x = Release > 0 ? (t - length) / Release : 1;
        if (x >= 1) return 0;
        // A note let go during its attack fades from where it was.
        double held = length < Attack + Hold ? Base(length) : Base(t);
        // The exponential alone would only reach 30 dB down, so the linear factor takes the level
        // to exactly zero at the end of the release.
        return held * Math.Exp(-SixtyDb * 0.5 * x) * (1 - x);
    }
}
