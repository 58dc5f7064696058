/*
 * Checks how the server strings Ogg files into one chained stream. The theory reads several links,
 * compares them page by page with the source files, then lets NVorbis decode the same bytes link
 * by link. Pages finds the page boundaries, Unstamped blanks the serial number and checksum so
 * that the rest can be compared, and CrcWithoutField recomputes a checksum. The last test runs
 * that same checksum over the encoder's untouched pages, so a failure there points at OggCrc and
 * not at the rewriting.
 */
using System.Buffers.Binary;
using NVorbis;
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Station;

public class StationOggTests
{
    /// <summary>
    /// The artists array also sets how many links are read. It is one longer than the file list, so
    /// the stream is followed past its loop back to the first file.
    /// </summary>
    [Theory]
    [InlineData(new[] { "song-a.ogg", "song-b.ogg" }, new[] { "Artist A", "Artist B", "Artist A" })]
    [InlineData(new[] { "sine440-44k.ogg" }, new[] { "Tunewell", "Tunewell" })]
    public async Task FilesInARowMakeAChainedStreamThatTheDecoderFollows(string[] names, string[] artists)
    {
        using var server = StationServer.Start(new StationOptions { Files = [.. names.Select(Fixtures.Path)], BurstBytes = 1 << 20 });
        var files = names.Select(n => File.ReadAllBytes(Fixtures.Path(n))).ToArray();
        // New serials and checksums leave page sizes alone, so each link is as long as its file.
        // Two files and three links give the lengths of files 0, 1 and 0.
        int[] linkLengths = [.. Enumerable.Range(0, artists.Length).Select(i => files[i % files.Length].Length)];

        using var client = await RawStationClient.GetAsync(server);
        // Metadata blocks inside the body would shift the page offsets used below.
        Assert.Null(client.Header("icy-metaint"));
        var body = await client.ReadBodyAsync(linkLengths.Sum());

        // Byte for byte the files, except that each pass has a serial number of its own and
        // every page a checksum that matches it.
        var serials = new List<uint>();
        int at = 0;
        for (int link = 0; link < linkLengths.Length; link++)
        {
            var original = files[link % files.Length];
            var pages = Pages(body.AsSpan(at, original.Length)).ToList();
            // Byte 5 of a page header holds its flags, and the bit of value 2 marks the first page
            // of a logical stream. The serial number follows at byte 14 and the checksum at byte
            // 22, both little-endian.
            Assert.True((body[at + 5] & 2) != 0, "link does not start with a first page");
            uint serial = BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(at + 14));
            // A file that comes round again must also get a fresh serial, or its pages would seem
            // to continue the earlier link.
            Assert.DoesNotContain(serial, serials);
            serials.Add(serial);
            foreach (var (start, length) in pages)
            {
                var page = body.AsSpan(at + start, length);
                Assert.Equal(serial, BinaryPrimitives.ReadUInt32LittleEndian(page[14..]));
                Assert.Equal(BinaryPrimitives.ReadUInt32LittleEndian(page[22..]), CrcWithoutField(page));
                Assert.Equal(Unstamped(original.AsSpan(start, length)), Unstamped(page));
            }

            at += original.Length;
        }

        using var reader = new VorbisReader(new MemoryStream(body), true);
        var samples = new float[8192];
        for (int link = 0; link < artists.Length; link++)
        {
            // The reader opens on link 0. A later link must first be found before SwitchStreams
            // can select it by index.
            if (link > 0)
            {
                Assert.True(reader.FindNextStream());
                reader.SwitchStreams(link);
            }

            Assert.Equal(artists[link], reader.Tags.Artist);
            long decoded = 0;
            int n;
            while ((n = reader.ReadSamples(samples, 0, samples.Length)) > 0)
            {
                decoded += n;
            }

            // ReadSamples counts the values of all channels together, so the total is divided by
            // the channel count. Stereo at 44100 Hz needs more than 220500 samples per channel,
            // which is five seconds.
            Assert.True(decoded / reader.Channels > reader.SampleRate * 5, $"link {link}: only {decoded} samples");
        }
    }

    [Fact]
    public void ChecksumMatchesTheEncodersPages()
    {
        var file = File.ReadAllBytes(Fixtures.Path("song-b.ogg"));
        foreach (var (start, length) in Pages(file))
        {
            var page = file.AsSpan(start, length);
            Assert.Equal(BinaryPrimitives.ReadUInt32LittleEndian(page[22..]), CrcWithoutField(page));
        }
    }

    /// <summary>
    /// An Ogg checksum is computed with its own four bytes set to zero. The clearing is done on a
    /// copy, so the caller's page stays intact.
    /// </summary>
    private static uint CrcWithoutField(ReadOnlySpan<byte> page)
    {
        var copy = page.ToArray();
        copy.AsSpan(22, 4).Clear();
        return OggCrc.Compute(copy);
    }

    private static byte[] Unstamped(ReadOnlySpan<byte> page)
    {
        var copy = page.ToArray();
        copy.AsSpan(14, 4).Clear();
        copy.AsSpan(22, 4).Clear();
        return copy;
    }

    /// <summary>
    /// Expects data to start on a page boundary. It collects a list because an iterator method
    /// cannot take a span parameter.
    /// </summary>
    private static IEnumerable<(int Start, int Length)> Pages(ReadOnlySpan<byte> data)
    {
        var pages = new List<(int, int)>();
        int pos = 0;
        while (pos < data.Length)
        {
            Assert.True(data[pos..].StartsWith("OggS"u8), $"no page at {pos}");
            int segments = data[pos + 26];
            // A page is a 27-byte header, one lacing byte per segment, and the sum of those bytes
            // as payload. Three segments of 255, 255 and 10 make 27 + 3 + 520 = 550 bytes.
            int length = 27 + segments;
            foreach (byte lace in data.Slice(pos + 27, segments))
            {
                length += lace;
            }

            pages.Add((pos, length));
            pos += length;
        }

        return pages;
    }
}
