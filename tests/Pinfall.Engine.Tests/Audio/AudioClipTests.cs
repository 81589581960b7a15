/*
 * Checks reading, writing and building of AudioClip, with 16-bit samples as the common form. Small
 * helpers assemble WAV files byte by byte: Fmt or FmtExtensible and Chunk make the parts, and Riff
 * wraps them in a header. Read and Write pass those bytes through memory streams, so only one test
 * touches the disk. Good files are compared sample by sample, and broken ones must raise a
 * ContentException that names the file and the fault.
 */
using System.Buffers.Binary;
using System.Text;
using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    // ---- WAV bytes built by hand, so the reader is checked against the file layout and not against our own writer.

    private static byte[] Riff(params byte[][] chunks) => RiffWithForm("WAVE", chunks);

    /// <summary>
    /// The size field counts everything after itself, including the four letters of the form but
    /// not the eight bytes of "RIFF" and the size. A file with a 24-byte fmt chunk and a 12-byte
    /// data chunk thus says 4 + 24 + 12 = 40.
    /// </summary>
    private static byte[] RiffWithForm(string form, params byte[][] chunks)
    {
        byte[] body = [.. Encoding.ASCII.GetBytes(form), .. chunks.SelectMany(c => c)];
        return [.. Encoding.ASCII.GetBytes("RIFF"), .. U32((uint)body.Length), .. body];
    }

    /// <summary>A chunk with its pad byte when the body is odd-sized.</summary>
    private static byte[] Chunk(string id, byte[] body) => ChunkSized(id, (uint)body.Length, body);

    /// <summary>A chunk whose size field says <paramref name="size"/> whatever the body holds.</summary>
    private static byte[] ChunkSized(string id, uint size, byte[] body)
    {
        byte[] pad = body.Length % 2 == 1 ? [0] : [];
        return [.. Encoding.ASCII.GetBytes(id), .. U32(size), .. body, .. pad];
    }

    /// <summary>
    /// Builds the plain 16-byte header body. Block size and byte rate follow from the arguments:
    /// 16-bit stereo at 22050 has blocks of 2 × 16 / 8 = 4 bytes and 88200 bytes a second. The
    /// arguments are not checked, so the broken cases can ask for 0 channels or 24 bits.
    /// </summary>
    private static byte[] Fmt(ushort format, int channels, int rate, int bits)
    {
        int block = channels * bits / 8;
        return Chunk("fmt ", [.. U16(format), .. U16((ushort)channels), .. U32((uint)rate), .. U32((uint)(rate * block)),
            .. U16((ushort)block), .. U16((ushort)bits)]);
    }

    /// <summary>
    /// Builds the 40-byte extensible form, where the tag 0xFFFE says that the real format comes
    /// later. The 22 counts the bytes after it: valid bits (2), speaker mask (4) and a 16-byte
    /// subformat id. That id starts with the format code, and guidTail supplies its other 14 bytes.
    /// The mask is 3 for front left and right, or 4 for front centre.
    /// </summary>
    private static byte[] FmtExtensible(int channels, int rate, int bits, ushort subformat)
    {
        int block = channels * bits / 8;
        byte[] guidTail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
        return Chunk("fmt ", [.. U16(0xFFFE), .. U16((ushort)channels), .. U32((uint)rate), .. U32((uint)(rate * block)),
            .. U16((ushort)block), .. U16((ushort)bits), .. U16(22), .. U16((ushort)bits), .. U32(channels == 2 ? 3u : 4u),
            .. U16(subformat), .. guidTail]);
    }

    /// <summary>
    /// The cast keeps the bit pattern, so -1 is written as FF FF and -32768 as 00 80.
    /// </summary>
    private static byte[] Pcm16(params short[] samples) => [.. samples.SelectMany(s => U16((ushort)s))];

    /// <summary>
    /// WAV numbers are little-endian, so the byte order is fixed here instead of taken from the
    /// machine as BitConverter would do.
    /// </summary>
    private static byte[] U16(ushort v)
    {
        byte[] b = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        return b;
    }

    private static byte[] U32(uint v)
    {
        byte[] b = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        return b;
    }

    private static AudioClip Read(byte[] file, string name = "Sounds/test.wav") => AudioClip.ReadWav(new MemoryStream(file), name);

    private static byte[] Write(AudioClip clip)
    {
        MemoryStream stream = new();
        clip.WriteWav(stream);
        return stream.ToArray();
    }

    // ---- Writing

    [Fact]
    public void Written_file_has_the_plain_pcm_layout_and_reads_back_the_same_samples()
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 12345];
        AudioClip clip = AudioClip.FromSamples("pop", 22050, 2, samples);

        byte[] written = Write(clip);

        // Comparing whole files allows no extra chunk and no other header form: 12 bytes of RIFF
        // header, 24 of fmt and 8 + 12 of data, 56 in all.
        Assert.Equal(Riff(Fmt(1, 2, 22050, 16), Chunk("data", Pcm16(samples))), written);
        AudioClip back = Read(written);
        Assert.Equal(samples, back.Samples.ToArray());
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(2, back.Channels);
        // Six samples over two channels make three frames; a frame holds one sample per channel.
        Assert.Equal(3, back.FrameCount);
    }

    [Fact]
    public void Writing_the_same_clip_twice_gives_identical_bytes()
    {
        // Long enough to cross the writer's internal block size.
        short[] samples = Enumerable.Range(0, 10_001).Select(i => (short)(i * 7919)).ToArray();
        // The products outgrow a short and wrap in the cast, for example 5 × 7919 = 39595 becomes
        // -25941, so the samples vary in sign and size and a lost or repeated block would show.
        AudioClip clip = AudioClip.FromSamples("whoosh", 44100, 1, samples);

        byte[] first = Write(clip);
        byte[] second = Write(clip);

        Assert.Equal(first, second);
        Assert.Equal(samples, Read(first).Samples.ToArray());
    }

    [Fact]
    public void An_empty_clip_round_trips()
    {
        // A data chunk of zero bytes is valid and must not be mistaken for a missing one.
        AudioClip back = Read(Write(AudioClip.FromSamples("silence", 8000, 1, [])));

        Assert.Equal(0, back.FrameCount);
        Assert.Equal(0, back.Length);
    }

    // ---- Reading

    [Fact]
    public void Eight_bit_mono_is_unsigned_around_128_and_widened_to_16_bits()
    {
        AudioClip clip = Read(Riff(Fmt(1, 1, 11025, 8), Chunk("data", [0, 128, 255, 127, 129])));

        // Each value is (byte - 128) × 256, so 255 becomes 127 × 256 = 32512 and full positive
        // scale is not reached.
        Assert.Equal(new short[] { -32768, 0, 32512, -256, 256 }, clip.Samples.ToArray());
        Assert.Equal(1, clip.Channels);
        // Five bytes are odd, so the file carries a pad byte after them, and it must not turn into
        // a sixth sample.
        Assert.Equal(5, clip.FrameCount);
    }

    [Fact]
    public void Sixteen_bit_stereo_is_signed_little_endian_left_first()
    {
        // Pairs are low byte first: CC ED is 0xEDCC, which as a signed value is -0x1234. Samples
        // alternate between left and right, so these twelve bytes are three frames.
        byte[] data = [0x01, 0x00, 0xFF, 0xFF, 0xFF, 0x7F, 0x00, 0x80, 0x34, 0x12, 0xCC, 0xED];

        AudioClip clip = Read(Riff(Fmt(1, 2, 8000, 16), Chunk("data", data)));

        Assert.Equal(new short[] { 1, -1, short.MaxValue, short.MinValue, 0x1234, -0x1234 }, clip.Samples.ToArray());
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(3.0 / 8000, clip.Length);
    }

    [Fact]
    public void Extensible_header_with_pcm_subformat_reads_like_plain_pcm()
    {
        // The header states its format only in the subformat field; a reader that looked at the
        // tag alone would refuse this file.
        AudioClip clip = Read(Riff(FmtExtensible(2, 48000, 16, subformat: 1), Chunk("data", Pcm16(100, -100, 7, -7))));

        Assert.Equal(new short[] { 100, -100, 7, -7 }, clip.Samples.ToArray());
        Assert.Equal(48000, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
    }

    [Fact]
    public void Chunks_in_any_order_with_unknown_and_odd_sized_ones_are_skipped()
    {
        // Odd 8-bit data before fmt: its pad byte must be skipped to find the fmt chunk behind it.
        byte[] file = Riff(
            Chunk("LIST", Encoding.ASCII.GetBytes("INFOx")),
            Chunk("data", [10, 128, 250]),
            Chunk("junk", [0xAB]),
            Fmt(1, 1, 16000, 8),
            Chunk("cue ", [1, 2, 3, 4, 5, 6, 7]));

        AudioClip clip = Read(file);

        // The data chunk comes before fmt, so its bytes can only be interpreted once the later
        // chunk has given the bit depth. The results are -30208, 0 and 31232.
        Assert.Equal(new short[] { (10 - 128) << 8, 0, (250 - 128) << 8 }, clip.Samples.ToArray());
        Assert.Equal(16000, clip.SampleRate);
    }

    [Fact]
    public void Riff_size_of_zero_from_a_streaming_writer_still_reads_to_the_end_of_file()
    {
        byte[] file = Riff(Fmt(1, 1, 8000, 16), Chunk("data", Pcm16(5, 6)));
        // Offset 4 is the size field just after "RIFF". The sizes of the chunks themselves stay
        // correct, and the reader has to rely on those.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), 0);

        Assert.Equal(new short[] { 5, 6 }, Read(file).Samples.ToArray());
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and the words its error must contain. Several rows
    /// lie in just one field: ChunkSized claims 1000 bytes where 4 follow, the short fmt body ends
    /// after the 12 bytes up to the byte rate, and the extensible one stops at 16 bytes, before its
    /// subformat. The last row promises 16 bytes of fmt and ends after 4.
    /// </summary>
    public static TheoryData<string, byte[], string[]> BrokenFiles => new()
    {
        { "empty", [], ["truncated"] },
        { "cut inside the RIFF header", Encoding.ASCII.GetBytes("RIFF\0\0\0\0WA"), ["truncated"] },
        { "not RIFF", [.. Encoding.ASCII.GetBytes("OggS"), .. new byte[40]], ["not a RIFF"] },
        { "not WAVE", RiffWithForm("AVI ", Fmt(1, 1, 8000, 16), Chunk("data", Pcm16(0))), ["AVI", "not WAVE"] },
        { "no fmt", Riff(Chunk("data", Pcm16(0))), ["no fmt"] },
        { "no data", Riff(Fmt(1, 1, 8000, 16), Chunk("LIST", [1, 2])), ["no data"] },
        { "float", Riff(Fmt(3, 1, 8000, 32), Chunk("data", new byte[8])), ["format 3", "only PCM"] },
        { "ADPCM", Riff(Fmt(2, 1, 8000, 4), Chunk("data", new byte[8])), ["format 2", "only PCM"] },
        { "extensible float", Riff(FmtExtensible(1, 8000, 32, 3), Chunk("data", new byte[8])), ["subformat 3", "only PCM"] },
        { "extensible cut short", Riff(Chunk("fmt ", [.. U16(0xFFFE), .. U16(1), .. U32(8000), .. U32(16000), .. U16(2), .. U16(16)]),
            Chunk("data", Pcm16(0))), ["truncated", "fmt"] },
        { "24-bit", Riff(Fmt(1, 1, 8000, 24), Chunk("data", new byte[6])), ["24-bit"] },
        { "32-bit", Riff(Fmt(1, 1, 8000, 32), Chunk("data", new byte[8])), ["32-bit"] },
        { "3 channels", Riff(Fmt(1, 3, 8000, 16), Chunk("data", new byte[6])), ["3 channels"] },
        { "0 channels", Riff(Fmt(1, 0, 8000, 16), Chunk("data", new byte[6])), ["0 channels"] },
        { "zero rate", Riff(Fmt(1, 1, 0, 16), Chunk("data", Pcm16(0))), ["sample rate 0"] },
        { "rate too high", Riff(Fmt(1, 1, 384000, 16), Chunk("data", Pcm16(0))), ["sample rate 384000"] },
        { "data past the end", Riff(Fmt(1, 1, 8000, 16), ChunkSized("data", 1000, Pcm16(1, 2))), ["data chunk", "1000", "end of file"] },
        { "fmt too small", Riff(Chunk("fmt ", [.. U16(1), .. U16(1), .. U32(8000), .. U32(16000)]), Chunk("data", Pcm16(0))),
            ["truncated", "fmt chunk is 12 bytes"] },
        { "file ends inside fmt", [.. Riff(), .. Encoding.ASCII.GetBytes("fmt "), .. U32(16), .. U16(1), .. U16(1)], ["truncated", "fmt"] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_rejected_naming_the_file_and_the_fault(string fault, byte[] file, string[] words)
    {
        ContentException error = Assert.Throws<ContentException>(() => Read(file, "Sounds/broken.wav"));

        Assert.StartsWith("Sounds/broken.wav: ", error.Message);
        foreach (string word in words)
        {
            // Assert.True with a message of its own puts the row's label and the full error text
            // in the report, which a plain Contains would not do.
            Assert.True(error.Message.Contains(word, StringComparison.Ordinal), $"{fault}: \"{error.Message}\" lacks \"{word}\"");
        }
    }

    [Fact]
    public void Loading_from_disk_names_the_clip_after_the_file_and_errors_after_the_path()
    {
        // A new Guid in the name keeps runs at the same time out of each other's folder, and the
        // finally block removes it even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "pinfall-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string good = Path.Combine(dir, "pin_pull.wav");
            File.WriteAllBytes(good, Riff(Fmt(1, 1, 8000, 16), Chunk("data", Pcm16(3, 4))));
            string bad = Path.Combine(dir, "coin.wav");
            File.WriteAllBytes(bad, Riff(Fmt(3, 1, 8000, 32), Chunk("data", new byte[4])));

            AudioClip clip = AudioClip.LoadWav(good);
            ContentException badFormat = Assert.Throws<ContentException>(() => AudioClip.LoadWav(bad));
            // A missing file has to surface as a ContentException too, so callers need to catch
            // only one type for missing and malformed sounds.
            ContentException missing = Assert.Throws<ContentException>(() => AudioClip.LoadWav(Path.Combine(dir, "gone.wav")));

            Assert.Equal("pin_pull", clip.Name);
            Assert.Equal(new short[] { 3, 4 }, clip.Samples.ToArray());
            // The whole message is compared here, so changing its wording breaks this test; for
            // the missing file only the path prefix is fixed.
            Assert.Equal($"{bad}: unsupported WAV format 3 (only PCM is played)", badFormat.Message);
            Assert.StartsWith(Path.Combine(dir, "gone.wav") + ": ", missing.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // ---- Clips made by code

    [Fact]
    public void Clip_from_samples_keeps_its_own_copy()
    {
        short[] samples = [1, 2, 3, 4];
        AudioClip clip = AudioClip.FromSamples("tick", 8000, 2, samples);

        // Changes the caller's array after the clip exists. A clip that kept the reference would
        // now begin with 99.
        samples[0] = 99;

        Assert.Equal(new short[] { 1, 2, 3, 4 }, clip.Samples.ToArray());
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(2.0 / 8000, clip.Length);
    }

    /// <summary>
    /// Each row breaks one rule. Three samples divide evenly into three channels, so the channel
    /// count itself is the fault, and 7999 lies just below the 8000 used elsewhere. In the last row
    /// three samples leave half a stereo frame. With 0 channels, the count has to be refused before
    /// anything is divided by it.
    /// </summary>
    [Theory]
    [InlineData(8000, 3, 3)]
    [InlineData(8000, 0, 0)]
    [InlineData(7999, 1, 1)]
    [InlineData(192001, 1, 1)]
    [InlineData(8000, 2, 3)]
    public void Clip_from_samples_rejects_what_cannot_be_played(int rate, int channels, int sampleCount)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, so the exact
        // exception type stays free.
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", rate, channels, new short[sampleCount]));
    }
}
