using System.Buffers.Binary;

namespace Prismfall.Engine.Audio;

public enum AudioFileFormat { Wav, Ogg }

/// <summary>
/// A sound from the content: the encoded file kept as it is (the device decodes it), with its length read from the
/// header so that the silent backend can keep time without decoding anything.
/// </summary>
public sealed class AudioClip : Asset
{
    private AudioClip(string name, AudioFileFormat format, byte[] data, int frequency, int channels, long samples)
    {
        Name = name;
        Format = format;
        Data = data;
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
    }

    public AudioFileFormat Format { get; }

    /// <summary>The encoded file.</summary>
    public byte[] Data { get; }

    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>Sample frames per channel.</summary>
    public long Samples { get; }

    public float Length => Frequency > 0 ? (float)(Samples / (double)Frequency) : 0f;

    /// <summary>What the device backend keeps for this clip (decoded sound, stream source).</summary>
    internal object? BackendData { get; set; }

    public override string ToString() => $"{Name} ({Format}, {Length:F3} s, {Channels} ch, {Frequency} Hz)";

    /// <summary>Reads a clip from the bytes of a WAV or OGG file; null and a log line when the file is not one.</summary>
    public static AudioClip? FromBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (TryReadWav(bytes, out var wav))
            return new AudioClip(name, AudioFileFormat.Wav, bytes, wav.Frequency, wav.Channels, wav.Frames);
        if (TryReadOggHeader(bytes, out int freq, out int ch, out long frames))
            return new AudioClip(name, AudioFileFormat.Ogg, bytes, freq, ch, frames);
        Log.Error($"Audio clip '{name}' is not a readable WAV or OGG file");
        return null;
    }

    /// <summary>A clip from a file under content/Resources (path without extension, .wav or .ogg).</summary>
    public static AudioClip? LoadFromResources(string path)
    {
        var file = Resources.FindFile(path, ".wav", ".ogg");
        if (file is null) { Log.Warning($"Audio clip '{path}' not found"); return null; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio clip '{path}' could not be read: {ex.Message}");
            return null;
        }
        return FromBytes(Path.GetFileNameWithoutExtension(file), bytes);
    }

    /// <summary>A 16-bit PCM WAV file of the samples (interleaved, -1..1): tools and tests make sounds with it.</summary>
    public static byte[] EncodeWav(ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels < 1 || frequency < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        int dataBytes = interleaved.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
        {
            float v = Math.Clamp(interleaved[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    /// <summary>
    /// How cleanly the clip loops, measured on its samples (WAV only; null for other files): the silence at its start
    /// and end (heard as a gap once per loop) and the jump from its last sample to its first (heard as a click).
    /// A clean loop has no silence and a jump no bigger than one step of the waveform.
    /// </summary>
    public LoopSeam? MeasureLoopSeam(float silence = 1f / 512f)
    {
        if (Format != AudioFileFormat.Wav || !TryReadWav(Data, out var wav)) return null;
        int bits = wav.Bits, dataStart = wav.DataStart;
        long frames = wav.Frames;
        bool isFloat = wav.Tag == 3;
        // Plain PCM of 8 to 32 bits, or 32-bit float; anything else is not read here.
        if ((wav.Tag != 1 && !isFloat) || bits is not (8 or 16 or 24 or 32) || (isFloat && bits != 32) || wav.BlockAlign != wav.Channels * bits / 8) return null;
        if (frames < 2) return new LoopSeam(0f, 0f, 0f, 0f);
        int ch = Channels, bytes = bits / 8;
        float Sample(long frame, int c)
        {
            int at = dataStart + (int)((frame * ch + c) * bytes);
            var b = Data.AsSpan(at, bytes);
            return bits switch
            {
                8 => (b[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                24 => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                _ => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(b) : BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        bool Loud(long frame)
        {
            for (int c = 0; c < ch; c++) if (MathF.Abs(Sample(frame, c)) > silence) return true;
            return false;
        }
        long lead = 0;
        while (lead < frames && !Loud(lead)) lead++;
        long trail = 0;
        while (trail < frames - lead && !Loud(frames - 1 - trail)) trail++;
        float jump = 0f, step = 0f;
        for (int c = 0; c < ch; c++)
        {
            jump = MathF.Max(jump, MathF.Abs(Sample(0, c) - Sample(frames - 1, c)));
            // The largest step inside the clip near its ends: what a seam may jump without standing out.
            step = MathF.Max(step, MathF.Max(MathF.Abs(Sample(1, c) - Sample(0, c)), MathF.Abs(Sample(frames - 1, c) - Sample(frames - 2, c))));
        }
        return new LoopSeam(lead / (float)Frequency, trail / (float)Frequency, jump, step);
    }

    // ---- headers ----

    /// <summary>The layout of a WAV file: its format chunk and where its samples are.</summary>
    private readonly record struct WavLayout(int Tag, int Channels, int Frequency, int BlockAlign, int Bits, int DataStart, long Frames);

    // Plain PCM (tag 1) of 8 to 32 bits and 32-bit float (tag 3) only: a compressed format (ADPCM and the like) holds
    // many frames in a block, so its length could not be timed from its blocks; it is refused as unreadable.
    private static bool TryReadWav(byte[] b, out WavLayout wav)
    {
        wav = default;
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return false;
        int tag = 0, channels = 0, frequency = 0, blockAlign = 0, bits = 0;
        // In 64 bits: a chunk size past 2 GiB must not wrap the position round.
        long pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)pos + 4));
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= b.Length)
            {
                int at = (int)body;
                tag = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 14));
                // Extensible format: the real tag sits in the sub-format.
                if (tag == 0xFFFE && size >= 26 && body + 26 <= b.Length) tag = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || frequency <= 0) return false;
                bool pcm = tag == 1 && bits is 8 or 16 or 24 or 32;
                bool floats = tag == 3 && bits == 32;
                if (!(pcm || floats) || blockAlign != channels * bits / 8) return false;
                long available = Math.Min(size, b.Length - body); // a truncated file plays what it has
                wav = new WavLayout(tag, channels, frequency, blockAlign, bits, (int)body, available / blockAlign);
                return true;
            }
            pos = body + size + (size & 1);
        }
        return false;
    }

    private static bool TryReadOggHeader(byte[] b, out int frequency, out int channels, out long frames)
    {
        frequency = channels = 0;
        frames = 0;
        if (b.Length < 58 || !b.AsSpan(0, 4).SequenceEqual("OggS"u8)) return false;
        // First page: one packet, the Vorbis identification header.
        int segments = b[26];
        int packet = 27 + segments;
        if (packet + 16 > b.Length || b[packet] != 1 || !b.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        channels = b[packet + 11];
        frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(packet + 12));
        if (channels <= 0 || frequency <= 0) return false;
        // The length is the granule position of the last page.
        for (int i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] != (byte)'O' || !b.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
            if (granule < 0) continue;
            frames = granule;
            return true;
        }
        return false;
    }
}

/// <summary>
/// The loop point of a clip: seconds of silence at its start and end, the jump from the last sample to the first
/// (0..2 of full scale) and, for scale, the biggest step between neighbouring samples at the two ends.
/// </summary>
public readonly record struct LoopSeam(float LeadingSilence, float TrailingSilence, float Jump, float EdgeStep)
{
    /// <summary>Loops with no gap (under a millisecond of silence) and no click (the seam is no bigger a step than the waveform takes by itself).</summary>
    public bool IsSeamless => LeadingSilence + TrailingSilence < 0.001f && Jump <= Math.Max(EdgeStep * 1.5f, 1f / 256f);
}

/// <summary>Teaches <see cref="Resources"/> to load <see cref="AudioClip"/>s from .wav and .ogg files.</summary>
internal static class AudioClipLoader
{
#pragma warning disable CA2255 // the engine is the application's own library: clips must load before any system exists
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.RegisterLoader<AudioClip>(AudioClip.LoadFromResources);
}
