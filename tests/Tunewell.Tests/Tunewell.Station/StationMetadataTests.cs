/*
 * Checks where metadata blocks sit in an MP3 stream and what they hold. The stream repeats a fixed
 * run of audio bytes, one length byte that counts 16-byte units, and that many units of
 * zero-padded text; IcyBody.Split takes this apart into the audio and a list of blocks. The server
 * tests work out the expected audio or text from the fixtures and options, then compare it with
 * what one listener received. The last test calls MetadataBlock.Build directly, without a server.
 */
using System.Text;
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Station;

public class StationMetadataTests
{
    // Large enough that the whole read arrives at once: these tests look at bytes, not timing.
    private const int NoPacing = 1 << 20;

    [Theory]
    [InlineData(16000)]
    [InlineData(8192)]
    [InlineData(1000)]
    [InlineData(1)]
    public async Task BlocksSitExactlyEveryMetaintAudioBytesAndTitlesFollowTheFiles(int metaInt)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("song-a.mp3"), Fixtures.Path("song-b.mp3")],
            MetaInt = metaInt,
            BurstBytes = NoPacing,
        });
        byte[] a = Fixtures.Mp3Frames("song-a.mp3"), b = Fixtures.Mp3Frames("song-b.mp3");
        // An interval of 1 puts a length byte after each audio byte, so that case is held to 1 *
        // 3000 audio bytes; larger intervals can run through both files and 20000 bytes into the
        // next loop.
        int audioBytes = Math.Min(a.Length + b.Length + 20000, metaInt * 3000); // past the loop back to A where that stays quick
        int blocks = audioBytes / metaInt;

        using var client = await RawStationClient.GetAsync(server);
        // The read allows for the largest metadata expected. Where the titles take less, it runs
        // on past audioBytes, which is why the audio is cut to length and just the first blocks
        // are examined below.
        var body = await client.ReadBodyAsync(audioBytes + MaxMetadataBytes(blocks));
        var icy = IcyBody.Split(body, metaInt);

        Assert.Equal(Fixtures.Looped([a, b], audioBytes), icy.Audio.ToArray()[..audioBytes]);
        string? last = null;
        foreach (var block in icy.Blocks.Take(blocks))
        {
            // AudioOffset leaves metadata out, so its remainder within one loop tells which file
            // is playing. A block exactly at a.Length must already carry song B.
            long inLoop = block.AudioOffset % (a.Length + b.Length);
            string expected = inLoop < a.Length ? "Artist A - Song A" : "Artist B - Song B";
            // Text is sent when the title changes; in between, a block is a single zero length
            // byte. As last starts out null, the first block must carry a title.
            if (expected == last)
            {
                Assert.Equal(0, block.LengthByte);
            }
            else
            {
                Assert.Equal($"StreamTitle='{expected}';StreamUrl='';", block.Utf8);
                last = expected;
            }
        }

        // Take accepts a shorter list without complaint, so a stream with too few blocks would
        // pass the loop; this check catches it.
        Assert.True(icy.Blocks.Count >= blocks, $"{icy.Blocks.Count} blocks of {blocks}");
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("iso-8859-1")]
    public async Task TitleTextIsEncodedAsAskedAndPaddedToSixteenByteUnits(string encodingName)
    {
        var encoding = Encoding.GetEncoding(encodingName);
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("song-a.mp3")],
            Titles = ["Björk - Jóga"],
            TitleEncoding = encoding,
            StreamUrl = "http://example.invalid/b",
            MetaInt = 16000,
        });

        using var client = await RawStationClient.GetAsync(server);
        // Reads the audio, the length byte and the largest possible block, 255 * 16 = 4080 bytes,
        // so the text is complete whatever its encoding.
        var body = await client.ReadBodyAsync(16000 + 1 + 4080);

        byte[] text = encoding.GetBytes("StreamTitle='Björk - Jóga';StreamUrl='http://example.invalid/b';");
        // Rounds up to whole units. The text is 64 characters: 64 bytes in iso-8859-1 give 79 / 16
        // = 4 units with no padding, while in UTF-8 the two accented letters make it 66 bytes, so
        // 5 units with 14 zeros.
        int units = (text.Length + 15) / 16;
        Assert.Equal(units, body[16000]);
        Assert.Equal(text, body.AsSpan(16001, text.Length).ToArray());
        Assert.All(body.AsSpan(16001 + text.Length, units * 16 - text.Length).ToArray(), x => Assert.Equal(0, x));
    }

    [Fact]
    public async Task StreamUrlItemIsLeftOutWhenNull()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], StreamUrl = null, MetaInt = 100 });
        using var client = await RawStationClient.GetAsync(server);
        // The title item alone is 13 + 17 + 2 = 32 bytes, exactly two units, so this read ends
        // with the first block.
        var icy = IcyBody.Split(await client.ReadBodyAsync(100 + 1 + 32), 100);

        Assert.Equal("StreamTitle='Artist A - Song A';", icy.Blocks[0].Utf8);
    }

    [Fact]
    public async Task SetTitleReachesAConnectedListenerInItsNextBlockAndIsNotRepeated()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")], MetaInt = 1000, BurstBytes = 4000 });
        using var client = await RawStationClient.GetAsync(server);
        // These 2000 bytes are 1000 of audio, a 49-byte block with the file's own title, and 951
        // more of audio, so the listener has the old title before it changes. They are kept
        // because Split must start at the beginning of the body.
        var start = await client.ReadBodyAsync(2000);

        server.SetTitle("Live - Now Playing");

        // The server keeps only the burst ahead of play time, so the new title lands well
        // within the next two seconds of audio.
        var icy = IcyBody.Split([.. start, .. await client.ReadBodyAsync(36000)], 1000);
        var full = icy.Blocks.Where(b => b.LengthByte > 0).Select(b => b.Utf8).ToList();
        Assert.Equal(["StreamTitle='Tunewell - Sine 440';StreamUrl='';", "StreamTitle='Live - Now Playing';StreamUrl='';"], full);
        Assert.Equal(0, icy.Blocks[1].LengthByte);
    }

    [Fact]
    public async Task ATitleTooLongForOneBlockIsShortenedToAWellFormedFullBlock()
    {
        // The title needs 3000 + 2 * 1000 = 5000 bytes in UTF-8, more than the 4080 that a
        // one-byte unit count can describe.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("song-a.mp3")],
            Titles = [new string('x', 3000) + new string('ü', 1000)],
            MetaInt = 500,
        });
        using var client = await RawStationClient.GetAsync(server);
        var body = await client.ReadBodyAsync(500 + 1 + 4080);

        Assert.Equal(255, body[500]);
        string text = Encoding.UTF8.GetString(body, 501, 4080).TrimEnd('\0');
        Assert.StartsWith("StreamTitle='xxx", text);
        // The cut falls among the two-byte letters and must leave room for the closing quote and
        // the StreamUrl item. Half a letter would decode to U+FFFD, which the next check rules
        // out.
        Assert.EndsWith("ü';StreamUrl='';", text);
        Assert.DoesNotContain('\uFFFD', text);
    }

    [Fact]
    public void BlockBuilderMatchesTheWireFormat()
    {
        var block = MetadataBlock.Build("A - B", null, Encoding.UTF8);

        // The text is 13 + 5 + 2 = 20 bytes, which takes 2 units: 1 + 32 = 33 bytes in the block,
        // the last 12 of them padding.
        Assert.Equal(2, block[0]);
        Assert.Equal(33, block.Length);
        Assert.Equal("StreamTitle='A - B';"u8.ToArray(), block.AsSpan(1, 20).ToArray());
        Assert.All(block.AsSpan(21).ToArray(), x => Assert.Equal(0, x));
    }

    // One length byte per block, and three-unit titles at the start and at each song change.
    private static int MaxMetadataBytes(int blocks) => blocks + 4 * 48;
}
