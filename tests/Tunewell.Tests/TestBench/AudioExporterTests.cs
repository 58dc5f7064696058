/*
 * Checks the WAV files AudioExporter writes: header, sample conversion, file names and refused
 * arguments. Tests save into a temporary folder and read the bytes back; AssertHeader compares the
 * first 44 bytes with a header built by hand, and Samples decodes what follows. xUnit creates a
 * new instance for each test, so the constructor and Dispose give each one a reset runtime and a
 * folder of its own.
 */
using System.Buffers.Binary;
using System.Text;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Voxmere.Util;
using Xunit;
using static Vantora.Voxmere.Util.AudioExporter;

namespace Tunewell.Tests.TestBench;

public sealed class AudioExporterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-exporter-").FullName;

    public AudioExporterTests()
    {
        Runtime.Reset();
    }

    /// <summary>
    /// Recursive, because tests leave files and nested folders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AOneSecondMonoEngineClipGetsTheCanonicalHeaderAndItsSamples()
    {
        var values = Enumerable.Range(0, 44100).Select(i => MathF.Sin(i * 0.01f)).ToArray();
        var clip = AudioClip.Create("tone", 44100, 1, 44100, stream: false);
        clip.SetData(values, 0);

        Assert.True(SaveAsWav(Path.Combine(folder, "tone"), clip));

        var file = File.ReadAllBytes(Path.Combine(folder, "tone.wav"));
        // 44 header bytes plus 44100 samples of 2 bytes make 88244; the RIFF size leaves out the
        // first 8 bytes, hence 88236.
        Assert.Equal(88244, file.Length);
        AssertHeader(file, riffSize: 88236, channels: 1, sampleRate: 44100, byteRate: 88200, blockAlign: 2, dataSize: 88200);
        Assert.Equal(values.Select(v => (short)(v * 32767f)), Samples(file));
    }

    [Fact]
    public void AClipWithoutSamplesInMemoryIsRefusedBeforeAnyFileIsWritten()
    {
        using var log = new MemoryLogSink();
        var streamed = AudioClip.Create("live", 1000, 2, 44100, stream: true, _ => { });
        var destroyed = AudioClip.Create("gone", 1000, 2, 44100, stream: false);
        destroyed.Destroy();

        Assert.Equal("clip", Assert.Throws<ArgumentException>(() => SaveAsWav(Path.Combine(folder, "a"), streamed)).ParamName);
        Assert.Equal("clip", Assert.Throws<ArgumentException>(() => SaveAsWav(Path.Combine(folder, "b"), destroyed)).ParamName);
        Assert.Equal("clip", Assert.Throws<ArgumentNullException>(() => SaveAsWav(Path.Combine(folder, "c"), (AudioClip)null!)).ParamName);
        // The folder must still be empty after all three refusals, so a file opened before the
        // clip is checked would fail the test.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void AStereoClipInterleavesItsSamplesAfterTheHeader()
    {
        // Three frames of left and right. The data takes 3 × 2 × 2 = 12 bytes, the RIFF size is 36
        // + 12 = 48, and 22050 frames of 4 bytes give 88200 bytes a second.
        float[] values = [0.5f, -0.5f, 1f, -1f, 0f, 32767f / 32768f];

        SaveAsWav(Path.Combine(folder, "stereo.wav"), new ClipData(3, 2, values), 22050);

        var file = File.ReadAllBytes(Path.Combine(folder, "stereo.wav"));
        AssertHeader(file, riffSize: 48, channels: 2, sampleRate: 22050, byteRate: 88200, blockAlign: 4, dataSize: 12);
        Assert.Equal(new short[] { 16383, -16383, 32767, -32767, 0, 32766 }, Samples(file));
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767. 0.5 becomes 16383.5 and loses its
    /// fraction. 1.5 would scale to 49150, which wraps to a negative number in 16 bits, so it has
    /// to be limited first.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 32767)]
    [InlineData(-1.0f, -32767)]
    [InlineData(0.5f, 16383)]
    [InlineData(-0.5f, -16383)]
    [InlineData(0.99996948f, 32766)]
    [InlineData(0.00001f, 0)]
    [InlineData(-0.00001f, 0)]
    [InlineData(1.5f, 32767)]
    [InlineData(-3f, -32767)]
    public void ValuesAreTruncatedTowardZeroAndLoudValuesClipInsteadOfWrapping(float value, short expected)
    {
        var bytes = ConvertToPcm16([value]);

        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes));
    }

    /// <summary>
    /// An existing .wav ending is recognised in either case and kept as written; another extension
    /// stays and gets .wav added.
    /// </summary>
    [Theory]
    [InlineData("song", "song.wav")]
    [InlineData("song.wav", "song.wav")]
    [InlineData("SONG.WAV", "SONG.WAV")]
    [InlineData("song.mp3", "song.mp3.wav")]
    [InlineData("a/b/c/song", "a/b/c/song.wav")]
    public void TheNameGetsTheExtensionAndItsMissingFolders(string name, string written)
    {
        SaveAsWav(Path.Combine(folder, name), new ClipData(1, 1, [0f]), 8000);

        // The recursive listing must hold exactly this one path, which also shows that a/b/c was
        // created.
        Assert.Equal([Path.Combine(folder, written)], Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AnExistingFileIsReplacedAndAnEmptyClipStillGetsAHeader()
    {
        var path = Path.Combine(folder, "again.wav");
        // The old content is longer than the new file, so overwriting without truncating would
        // leave 1000 bytes instead of 44.
        File.WriteAllBytes(path, new byte[1000]);

        SaveAsWav(path, new ClipData(0, 2, []), 48000);

        var file = File.ReadAllBytes(path);
        Assert.Equal(44, file.Length);
        AssertHeader(file, riffSize: 36, channels: 2, sampleRate: 48000, byteRate: 192000, blockAlign: 4, dataSize: 0);
    }

    [Fact]
    public void FileErrorsReachTheCallerAndBadArgumentsNameTheirParameter()
    {
        // A plain file takes the place of the parent folder, so the path below it cannot be
        // created.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        Assert.ThrowsAny<IOException>(() => SaveAsWav(Path.Combine(blocker, "x.wav"), new ClipData(1, 1, [0f]), 8000));
        Assert.Equal("filename", Assert.ThrowsAny<ArgumentException>(() => SaveAsWav("", new ClipData(1, 1, [0f]), 8000)).ParamName);
        // The clip announces two frames but carries one value; the next line announces no channels
        // at all.
        Assert.Equal("clip", Assert.ThrowsAny<ArgumentException>(() => SaveAsWav("x", new ClipData(2, 1, [0f]), 8000)).ParamName);
        Assert.Equal("clip", Assert.ThrowsAny<ArgumentException>(() => SaveAsWav("x", new ClipData(1, 0, [0f]), 8000)).ParamName);
        Assert.Equal("sampleRate", Assert.ThrowsAny<ArgumentException>(() => SaveAsWav("x", new ClipData(1, 1, [0f]), 0)).ParamName);
    }

    /// <summary>
    /// The caller passes the derived sizes and rates as plain numbers, so the expected header does
    /// not repeat the exporter's arithmetic.
    /// </summary>
    private static void AssertHeader(byte[] file, uint riffSize, ushort channels, uint sampleRate, uint byteRate, ushort blockAlign, uint dataSize)
    {
        var expected = new byte[44];
        var span = expected.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], riffSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        // The fixed fields are a format chunk of 16 bytes, format tag 1 for PCM and, further down,
        // 16 bits per sample.
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], byteRate);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], dataSize);

        Assert.Equal(expected, file[..44]);
    }

    /// <summary>
    /// Reads little-endian pairs from byte 44 on; a file with only a header gives an empty array.
    /// </summary>
    private static short[] Samples(byte[] file) =>
        Enumerable.Range(0, (file.Length - 44) / 2)
            .Select(i => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + i * 2)))
            .ToArray();
}
