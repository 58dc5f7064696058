/*
 * Runs lists through a real RadioProviderURL and checks what a misbehaving server can and cannot
 * achieve. The tests serve content from the ListServer or write files into Folder, then LoadList
 * drives one source until it is ready, and the assertions read its Stations and the inherited
 * Warnings. Several tests lower the static Config.MAX_DOWNLOAD_SIZE, so the value found at
 * construction is kept and put back in Dispose.
 */
using System.IO.Compression;
using System.Text;
using Tunewell.Tests.Shared;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

/// <summary>Lists from servers that try to read local files, to fill the memory or to open a socket per line.</summary>
public sealed class HostileListTests : CatalogueWorld
{
    private readonly ListServer server = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so this captures the limit before the test
    /// body can change it.
    /// </summary>
    private readonly int maxDownloadSize = Config.MAX_DOWNLOAD_SIZE;

    public override void Dispose()
    {
        // The limit is static and would leak into later tests if it stayed at 64.
        Config.MAX_DOWNLOAD_SIZE = maxDownloadSize;
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// LoadOnStart is switched off so that the single load starts after the entry has been added.
    /// The load spans several engine steps, hence the wait on isReady before Stations may be read.
    /// </summary>
    private RadioProviderURL LoadList(string url, DataFormatURL format = DataFormatURL.Text)
    {
        var source = NewSource<RadioProviderURL>();
        source.LoadOnStart = false;
        source.Entries.Add(new RadioEntryURL { URL = url, DataFormat = format });
        source.Load();
        StepUntil(() => source.isReady, "the list and the lists it names are loaded");
        return source;
    }

    [Fact]
    public void A_served_list_cannot_make_the_source_read_a_local_list()
    {
        var secret = Path.Combine(Folder, "secret.m3u");
        File.WriteAllText(secret, "#EXTM3U\n#EXTINF:0,Secret\nhttp://secret.test/\n");
        var nested = server.Serve("nested.pls", "[playlist]\nFile1=http://web.test/ok\nTitle1=Web\n");
        // Names the same local list twice, once as a file address and once as a bare path, plus
        // one web list. Following the web list alone gives one station and two refusals.
        var url = server.Serve("list.txt",
            "Local;file://" + secret + ";m3u;mp3\n" +
            "Bare path;" + secret + ";m3u;mp3\n" +
            "Web;" + nested + ";pls;mp3\n");

        var source = LoadList(url);

        Assert.Equal(["http://web.test/ok"], source.Stations.Select(s => s.Url));
        var refusals = Warnings.Where(w => w.StartsWith("Refused the list '", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, refusals.Count);
        Assert.Contains(secret, refusals[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_local_list_may_still_name_local_lists()
    {
        var inner = Path.Combine(Folder, "inner.m3u");
        File.WriteAllText(inner, "#EXTM3U\n#EXTINF:0,Inner\nhttp://inner.test/\n");
        var outer = Path.Combine(Folder, "outer.txt");
        File.WriteAllText(outer, "Inner;file://" + inner + ";m3u;mp3\n");

        var source = LoadList("file://" + outer);

        Assert.Equal(["http://inner.test/"], source.Stations.Select(s => s.Url));
    }

    [Fact]
    public void An_endless_list_body_fails_at_the_size_limit_with_a_message()
    {
        // The unit is 1024 bytes, so 64 becomes the 65536 bytes named in the warning.
        Config.MAX_DOWNLOAD_SIZE = 64;
        var url = server.ServeEndless("endless.txt");

        var source = LoadList(url);

        Assert.Empty(source.Stations);
        var warning = Assert.Single(Warnings, w => w.Contains(" - Could not load source: '" + url + "'", StringComparison.Ordinal));
        Assert.Contains("larger than the limit of 65536 bytes", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("deflate")]
    public void A_compressed_bomb_is_measured_after_decompression(string encoding)
    {
        Config.MAX_DOWNLOAD_SIZE = 64;
        // One line is 34 bytes, so 200,000 of them unpack to 6,800,000 bytes, about a hundred
        // times the limit.
        var plain = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("Bomb;http://bomb.test/;Stream;MP3\n", 200_000)));
        var packed = new MemoryStream();
        // HTTP's deflate coding is the zlib format, hence ZLibStream. The stream must be disposed
        // before packed is read, as that writes the final block, and leaveOpen keeps packed usable
        // afterwards.
        using (Stream zip = encoding == "gzip" ? new GZipStream(packed, CompressionLevel.SmallestSize, true) : new ZLibStream(packed, CompressionLevel.SmallestSize, true))
        {
            zip.Write(plain);
        }

        // Without this the test could pass on the transferred size and prove nothing about the
        // unpacked one.
        Assert.True(packed.Length < 64 * 1024, "the bomb itself is small");
        var url = server.ServeBytes("bomb.txt", packed.ToArray(), encoding);

        var source = LoadList(url);

        Assert.Empty(source.Stations);
        Assert.Contains(Warnings, w => w.Contains("larger than the limit of 65536 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_compressed_list_under_the_limit_loads()
    {
        var packed = new MemoryStream();
        using (var zip = new GZipStream(packed, CompressionLevel.Fastest, true))
        {
            zip.Write("A;http://a.test/;Stream;MP3\n"u8);
        }

        var source = LoadList(server.ServeBytes("small.txt", packed.ToArray(), "gzip"));

        Assert.Equal("http://a.test/", Assert.Single(source.Stations).Url);
    }

    [Fact]
    public void Nested_lists_load_a_handful_at_a_time()
    {
        var lines = new StringBuilder();
        for (var i = 0; i < 24; i++)
        {
            // The 100 ms delay keeps answers open long enough for parallel requests to overlap and
            // show up in MostRunning.
            var nested = server.Serve("n" + i + ".pls", "[playlist]\nFile1=http://n" + i + ".test/\nTitle1=N" + i + "\n", delayMs: 100);
            lines.Append("N").Append(i).Append(';').Append(nested).Append(";pls;mp3\n");
        }

        var source = LoadList(server.Serve("many.txt", lines.ToString()));

        Assert.Equal(24, source.Stations.Count);
        Assert.InRange(server.MostRunning, 1, Constants.MAX_PARALLEL_LIST_LOADS);
    }
}
