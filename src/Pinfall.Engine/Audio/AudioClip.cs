using System.Buffers.Binary;
using System.Text;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Audio;

/// <summary>
/// A decoded sound: interleaved signed 16-bit samples, mono or stereo. Clips are immutable, so one
/// clip can be played on many voices at once.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    // The 14 bytes every WAVE_FORMAT_EXTENSIBLE subformat GUID shares after its 2-byte format code.
    private static readonly byte[] ExtensibleGuidTail =
        [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    private readonly short[] samples;

    private AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo (left first in each frame).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Playing time in seconds.</summary>
    public double Length => (double)FrameCount / SampleRate;

    public ReadOnlyMemory<short> Samples => samples;

    /// <summary>A clip made by code (the synthesizer, tests). The array is copied.</summary>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, short[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(interleaved);
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"Sample rate must be {MinSampleRate}..{MaxSampleRate} Hz.");
        }
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are played.");
        }
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException(
                $"{interleaved.Length} samples do not make whole frames of {channels} channels.", nameof(interleaved));
        }
        return new AudioClip(name, sampleRate, channels, (short[])interleaved.Clone());
    }

    /// <summary>Loads a WAV file; the clip is named after the file without its extension.</summary>
    public static AudioClip LoadWav(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads a WAV file from <paramref name="stream"/>; errors are reported under <paramref name="name"/>.</summary>
    public static AudioClip ReadWav(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(name);
        // Whole file in memory: chunks may come in any order and the data size is checked against the end.
        using MemoryStream buffer = new();
        stream.CopyTo(buffer);
        return Parse(buffer.ToArray(), name, name);
    }

    /// <summary>Writes the clip as a plain 16-bit PCM WAV file. The same clip always gives the same bytes.</summary>
    public void WriteWav(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        long dataBytes = (long)samples.Length * 2;
        if (dataBytes > uint.MaxValue - 36)
        {
            throw new InvalidOperationException($"Clip '{Name}' is too long for a WAV file.");
        }

        Span<byte> header = stackalloc byte[44];
        WriteTag(header[0..], "RIFF");
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes));
        WriteTag(header[8..], "WAVE");
        WriteTag(header[12..], "fmt ");
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        WriteTag(header[36..], "data");
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);

        // Converted explicitly so the file is little endian whatever machine writes it.
        byte[] block = new byte[8192];
        for (int start = 0; start < samples.Length; start += block.Length / 2)
        {
            int count = Math.Min(block.Length / 2, samples.Length - start);
            for (int i = 0; i < count; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(i * 2), samples[start + i]);
            }
            stream.Write(block, 0, count * 2);
        }
    }

    public override string ToString() => Name;

    private static AudioClip Parse(byte[] file, string clipName, string source)
    {
        if (file.Length < 12)
        {
            throw Bad(source, $"truncated header ({file.Length} bytes is too short for a WAV file)");
        }
        if (ReadTag(file, 0) != "RIFF")
        {
            throw Bad(source, "not a RIFF file");
        }
        string form = ReadTag(file, 8);
        if (form != "WAVE")
        {
            throw Bad(source, $"RIFF form '{form}' is not WAVE");
        }

        // The RIFF size is not trusted: streaming writers leave it at 0 or too big. The walk runs to the
        // end of the file and takes the first fmt and data chunks, so trailing bytes cannot override them.
        Format? format = null;
        long dataStart = -1;
        long dataLength = 0;
        long pos = 12;
        while (pos + 8 <= file.Length)
        {
            string id = ReadTag(file, (int)pos);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)pos + 4));
            long body = pos + 8;
            if (id == "fmt " && format is null)
            {
                if (body + size > file.Length)
                {
                    throw Bad(source, $"truncated header (fmt chunk is {size} bytes but the file ends {file.Length - body} bytes in)");
                }
                format = ReadFormat(file.AsSpan((int)body, (int)size), source);
            }
            else if (id == "data" && dataStart < 0)
            {
                if (body + size > file.Length)
                {
                    throw Bad(source, $"data chunk of {size} bytes runs past the end of file ({file.Length - body} bytes left)");
                }
                dataStart = body;
                dataLength = size;
            }
            // Chunks are padded to an even size; the pad byte is not counted in the size.
            pos = body + size + (size & 1);
        }

        if (format is not Format fmt)
        {
            throw Bad(source, "no fmt chunk");
        }
        if (dataStart < 0)
        {
            throw Bad(source, "no data chunk");
        }

        int bytesPerSample = fmt.Bits / 8;
        int frameBytes = bytesPerSample * fmt.Channels;
        // A trailing partial frame cannot be played; it is dropped.
        int sampleCount = (int)(dataLength / frameBytes) * fmt.Channels;
        ReadOnlySpan<byte> data = file.AsSpan((int)dataStart, sampleCount * bytesPerSample);
        short[] decoded = new short[sampleCount];
        if (bytesPerSample == 1)
        {
            // 8-bit WAV is unsigned with silence at 128.
            for (int i = 0; i < decoded.Length; i++)
            {
                decoded[i] = (short)((data[i] - 128) << 8);
            }
        }
        else
        {
            for (int i = 0; i < decoded.Length; i++)
            {
                decoded[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
            }
        }
        return new AudioClip(clipName, fmt.SampleRate, fmt.Channels, decoded);
    }

    private static Format ReadFormat(ReadOnlySpan<byte> chunk, string source)
    {
        if (chunk.Length < 16)
        {
            throw Bad(source, $"truncated header (fmt chunk is {chunk.Length} bytes, at least 16 are needed)");
        }
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);

        if (tag == FormatExtensible)
        {
            if (chunk.Length < 40)
            {
                throw Bad(source, $"truncated header (extensible fmt chunk is {chunk.Length} bytes, 40 are needed)");
            }
            ReadOnlySpan<byte> guid = chunk.Slice(24, 16);
            ushort subformat = BinaryPrimitives.ReadUInt16LittleEndian(guid);
            if (!guid[2..].SequenceEqual(ExtensibleGuidTail))
            {
                throw Bad(source, "unsupported WAV format 0xFFFE with an unknown subformat (only PCM is played)");
            }
            if (subformat != FormatPcm)
            {
                throw Bad(source, $"unsupported WAV format 0xFFFE with subformat {subformat} (only PCM is played)");
            }
        }
        else if (tag != FormatPcm)
        {
            throw Bad(source, $"unsupported WAV format {tag} (only PCM is played)");
        }

        if (channels is not (1 or 2))
        {
            throw Bad(source, $"{channels} channels (only mono and stereo are played)");
        }
        if (bits is not (8 or 16))
        {
            throw Bad(source, $"{bits}-bit samples (only 8- and 16-bit PCM is played)");
        }
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw Bad(source, $"sample rate {sampleRate} Hz is outside {MinSampleRate}..{MaxSampleRate}");
        }
        return new Format(channels, (int)sampleRate, bits);
    }

    private static ContentException Bad(string source, string what) => new($"{source}: {what}");

    private static string ReadTag(byte[] file, int offset) => Encoding.ASCII.GetString(file, offset, 4);

    private static void WriteTag(Span<byte> target, string tag) => Encoding.ASCII.GetBytes(tag, target);

    private readonly record struct Format(int Channels, int SampleRate, int Bits);
}
