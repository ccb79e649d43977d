/*
 * Turns a JSON score into audio samples for one looping piece. Parse checks the score and converts
 * note names to MIDI numbers, so rendering can rely on at least one chord and at least one note in
 * each. RenderInto then has RenderPart fill a separate buffer for each part and adds the buffers
 * to what the caller's mix already holds. Score times are in beats; BeatSeconds turns them into
 * seconds, and the length of the mix, not LoopSeconds, decides how many frames are rendered.
 */
using System.Text.Json;

namespace Prismfall.ContentBuilder.Audio;

/// <summary>
/// A looping piece: a chord progression in bars and parts that play it (held chords, arpeggios, bass roots,
/// hits), each part voiced by a layer. Notes that ring past the end are folded back onto the start by the sound.
/// </summary>
public sealed class MusicScore
{
    public double Bpm { get; private init; }
    public int BeatsPerBar { get; private init; }
    /// <summary>
    /// Notes are MIDI numbers in the order the score lists them; nothing here sorts them, and a
    /// root part or arpeggio tone 0 takes the first, so the lowest has to be written first.
    /// </summary>
    public List<(double Bars, int[] Notes)> Chords { get; private init; } = new();
    public List<Part> Parts { get; private init; } = new();
    public double TailSeconds { get; private init; }

    public double BeatSeconds => 60.0 / Bpm;
    public double LoopSeconds => Chords.Sum(c => c.Bars) * BeatsPerBar * BeatSeconds;

    public enum Play { Hold, Arp, Root, Hit }

    public sealed class Part
    {
        public required string Name { get; init; }
        public required Play Play { get; init; }
        public required SoundLayer Voice { get; init; }
        public int Octave { get; init; }
        public double Gain { get; init; } = 1;
        /// <summary>Beats between notes (arpeggios, roots, hits).</summary>
        public double Step { get; init; } = 1;
        /// <summary>Beats after each step's start that the note sounds (off-beat hits).</summary>
        public double Offset { get; init; }
        /// <summary>Beats a note is held; a held chord lasts its chord, plus <see cref="Overlap"/> beats.</summary>
        public double NoteBeats { get; init; } = 1;
        public double Overlap { get; init; }
        /// <summary>Arpeggio: which chord tones in turn (0 the lowest; past the top climbs an octave; -1 rests).</summary>
        public int[] Order { get; init; } = [0];
        /// <summary>Gains that cycle over the steps: accents.</summary>
        public double[] Accents { get; init; } = [1];
        public double[]? EchoSpec { get; init; }
    }

    public static MusicScore Parse(JsonElement e, string where, ulong seed)
    {
        double bpm = SourceReader.Number(e, "bpm", 0, where);
        if (bpm <= 0) throw new SourceException($"{where}: the score needs 'bpm'");
        var chords = new List<(double, int[])>();
        int c = 0;
        foreach (var chord in SourceReader.Array(e, "chords", where))
        {
            c++;
            // ToArray makes the query run at once, while c still numbers this chord for the error
            // text. 'A4' becomes (4 + 1) * 12 + 9 = 69.
            var notes = SourceReader.Array(chord, "notes", where).Select(n =>
                n.ValueKind == JsonValueKind.String && Notes.TryMidi(n.GetString()!, out int m) ? m
                    : throw new SourceException($"{where}: chord {c} holds something that is not a note")).ToArray();
            // RenderPart takes notes[0] and a remainder by notes.Length, so an empty chord must
            // not get past this point.
            if (notes.Length == 0) throw new SourceException($"{where}: chord {c} has no notes");
            chords.Add((SourceReader.Number(chord, "bars", 1, where), notes));
        }
        if (chords.Count == 0) throw new SourceException($"{where}: the score has no chords");
        var parts = new List<Part>();
        int p = 0;
        foreach (var part in SourceReader.Array(e, "parts", where))
        {
            p++;
            var name = SourceReader.Text(part, "name", $"part {p}", where);
            var pw = $"{where}, {name}";
            var playText = SourceReader.Text(part, "play", "hold", pw);
            if (!Enum.TryParse<Play>(playText, ignoreCase: true, out var play)) throw new SourceException($"{pw}: unknown play '{playText}'");
            var voice = SourceReader.Object(part, "voice", pw) ?? throw new SourceException($"{pw}: needs a 'voice' layer");
            var echo = SourceReader.Object(part, "echo", pw);
            // p counts from 1, so with seed 0 the voices are parsed with 51000, 52000 and so on;
            // moving a part in the list changes its seed. An empty order or accents list falls
            // back to one entry, since RenderPart takes a remainder by its length.
            parts.Add(new Part
            {
                Name = name,
                Play = play,
                Voice = SoundLayer.Parse(voice, pw, seed + 50000 + (ulong)p * 1000),
                Octave = (int)SourceReader.Number(part, "octave", 0, pw),
                Gain = SourceReader.Number(part, "gain", 1, pw),
                Step = SourceReader.Number(part, "step", 1, pw),
                Offset = SourceReader.Number(part, "offset", 0, pw),
                NoteBeats = SourceReader.Number(part, "noteBeats", 1, pw),
                Overlap = SourceReader.Number(part, "overlap", 0, pw),
                Order = SourceReader.Numbers(part, "order", pw) is { Length: > 0 } o ? o.Select(x => (int)x).ToArray() : [0],
                Accents = SourceReader.Numbers(part, "accents", pw) is { Length: > 0 } a ? a : [1],
                EchoSpec = echo is { } ec
                    ? [SourceReader.Number(ec, "beats", 0.75, pw), SourceReader.Number(ec, "feedback", 0.3, pw), SourceReader.Number(ec, "mix", 0.3, pw), SourceReader.Number(ec, "damp", 0.3, pw)]
                    : null,
            });
        }
        return new MusicScore
        {
            Bpm = bpm,
            BeatsPerBar = (int)SourceReader.Number(e, "beatsPerBar", 4, where),
            Chords = chords,
            Parts = parts,
            TailSeconds = SourceReader.Number(e, "tail", 6, where),
        };
    }

    public void RenderInto(double[] mix, int rate, string where)
    {
        double beat = BeatSeconds;
        var buffers = new double[Parts.Count][];
        // Parts are independent until they are summed (in order, so the sum is the same every time).
        Parallel.For(0, Parts.Count, p => buffers[p] = RenderPart(Parts[p], mix.Length, rate, beat));
        foreach (var buffer in buffers)
            for (int i = 0; i < mix.Length; i++) mix[i] += buffer[i];
    }

    private double[] RenderPart(Part part, int frames, int rate, double beat)
    {
        {
            var buffer = new double[frames];
            double chordStart = 0;
            // Counts on through all chords and feeds only the seeds, so a repeated chord gets new
            // ones; k below restarts with each chord and picks accents and tones.
            int step = 0;
            foreach (var (bars, notes) in Chords)
            {
                double beats = bars * BeatsPerBar;
                double Frequency(int midi) => Notes.FromMidi(midi + 12 * part.Octave);
                // RenderOne is given a ratio to the voice's first frequency: a 440 Hz note on a
                // voice whose first frequency is 220 Hz gives 2.
                double pitchOf(double f) => f / part.Voice.Freq.First;
                if (part.Play == Play.Hold)
                {
                    // Overlap lengthens the notes but not chordStart: 4 beats plus 0.5 at 120 bpm
                    // hold for 2.25 s, while the next chord still enters after 2 s.
                    double hold = (beats + part.Overlap) * beat;
                    foreach (var n in notes)
                        part.Voice.RenderOne(buffer, rate, chordStart, hold, pitchOf(Frequency(n)), part.Voice.Gain * part.Gain, part.Voice.Seed + (ulong)(step++ * 7919));
                }
                else
                {
                    // The pattern starts again on every chord, so each chord opens on the tone the pattern names first.
                    int k = 0;
                    // The 1e-9 absorbs rounding: 0.1 added ten times gives slightly under 1, and
                    // without the margin a one-beat chord would get an eleventh note at its very
                    // end.
                    for (double b = 0; b < beats - 1e-9; b += part.Step, step++, k++)
                    {
                        double accent = part.Accents[k % part.Accents.Length];
                        double start = chordStart + (b + part.Offset) * beat;
                        double length = part.NoteBeats * beat;
                        double gain = part.Voice.Gain * part.Gain * accent;
                        ulong seed = part.Voice.Seed + (ulong)step * 7919;
                        switch (part.Play)
                        {
                            case Play.Arp:
                            {
                                int index = part.Order[k % part.Order.Length];
                                // A rest leaves only the switch; step and k still advance, so the
                                // silent slot keeps its place in the pattern.
                                if (index < 0) break;
                                // With notes 60, 64, 67 and index 4: 4 % 3 picks 64 and 4 / 3 adds
                                // one octave, giving 76.
                                int midi = notes[index % notes.Length] + 12 * (index / notes.Length);
                                part.Voice.RenderOne(buffer, rate, start, length, pitchOf(Frequency(midi)), gain, seed);
                                break;
                            }
                            case Play.Root:
                                part.Voice.RenderOne(buffer, rate, start, length, pitchOf(Frequency(notes[0])), gain, seed);
                                break;
                            default:
                                // A hit plays at ratio 1, whatever the chord's notes; the chord
                                // gives it only its timing, and Octave has no effect.
                                part.Voice.RenderOne(buffer, rate, start, length, 1, gain, seed);
                                break;
                        }
                    }
                }
                chordStart += beats * beat;
            }
            // Runs once over the finished part, so echoes carry from one chord into the next. 0.75
            // beats at 120 bpm delay by 0.375 s; echoes past the buffer's last frame are dropped.
            if (part.EchoSpec is { } e) Echo.Apply(buffer, rate, e[0] * beat, e[1], e[2], e[3]);
            return buffer;
        }
    }
}
