/*
 * Checks that a downloaded image becomes a station's icon and that a failed download leaves the
 * old icon in place with one warning. The constructor serves a valid picture and a broken one from
 * a local server; each test starts a load and steps frames until the icon changes or something is
 * logged. The valid picture is encoded here by `Png`, `Chunk` and `Crc32`, so the decoded pixels
 * can be compared with known bytes and no image file is needed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tunewell.Tests.Shared;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Tool;
using Xunit;

namespace Vantora.Radio.Tests.Tool;

public sealed class LoadIconForStationTests : IDisposable
{
    // A 3 × 2 picture, RGBA, rows from the top.
    private static readonly byte[] Pixels =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 128, 0, 0, 0, 0, 10, 20, 30, 40
    ];

    private readonly MemoryLogSink log = new();
    private readonly FrameClock frames = new();
    private readonly ListServer server = new();
    private readonly string baseUrl;
    private readonly LoadIconForStation loader;
    private readonly RadioStation station = new("Icon Radio", "http://127.0.0.1/", AudioFormat.MP3);
    /// <summary>
    /// Kept as a reference so tests can tell by identity whether the icon was replaced.
    /// </summary>
    private readonly Sprite previousIcon = new("previous", new Texture2D(1, 1, [1, 2, 3, 4]));

    public LoadIconForStationTests()
    {
        Runtime.Reset();
        baseUrl = server.BaseUrl;
        server.ServeBytes("icon.png", Png(3, 2, Pixels));
        server.ServeBytes("broken.png", Encoding.ASCII.GetBytes("not a picture"));
        loader = new GameObject("Icons").AddComponent<LoadIconForStation>();
        station.Icon = previousIcon;
    }

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
    }

    [Fact]
    public void AnImageBecomesTheIconOfThePlayersStation()
    {
        var radio = new GameObject("Radio");
        radio.AddComponent<AudioSource>();
        var player = radio.AddComponent<RadioPlayer>();
        player.Station = station;

        loader.Load(player, baseUrl + "icon.png");
        Assert.True(frames.StepUntil(() => station.Icon != previousIcon, 10));

        var texture = station.Icon!.texture;
        Assert.Equal((3, 2), (texture.width, texture.height));
        // Compares every byte, including the half and fully transparent pixels, so a flipped row
        // order or colours multiplied by alpha would fail.
        Assert.Equal(Pixels, texture.pixels);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The first path is not served and gives a 404. The second downloads correctly but cannot be
    /// decoded, and only the fixed start of its message is checked.
    /// </summary>
    [Theory]
    [InlineData("missing.png", "Could not load image: HTTP/1.1 404 Not Found")]
    [InlineData("broken.png", "Could not load image: ")]
    public void AFailedDownloadIsAWarningAndKeepsTheIcon(string path, string warning)
    {
        loader.Load(station, baseUrl + path);
        Assert.True(frames.StepUntil(() => log.Entries.Count > 0, 10));

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.StartsWith(warning, entry.Text);
        Assert.Same(previousIcon, station.Icon);
    }

    [Fact]
    public void AnUnreachableAddressIsAWarningWithTheErrorAndKeepsTheIcon()
    {
        loader.Load(station, "http://127.0.0.1:" + ListServer.FreePort() + "/icon.png");
        Assert.True(frames.StepUntil(() => log.Entries.Count > 0, 10));

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.StartsWith("Could not load image: ", entry.Text);
        // The error's wording depends on the system, so the test only requires that some text
        // follows the prefix.
        Assert.True(entry.Text.Length > "Could not load image: ".Length, "the warning carries the error");
        Assert.Same(previousIcon, station.Icon);
    }

    /// <summary>A PNG of 8-bit RGBA pixels without filtering.</summary>
    private static byte[] Png(int width, int height, byte[] rgba)
    {
        // Width and height take the first eight bytes. The last three stay 0, which selects the
        // standard compression, the standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA

        var rows = new MemoryStream();
        // The stream must be disposed before `rows` is read, because disposing writes out the
        // remaining compressed data and the checksum.
        using (var zlib = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none. The 3 × 2 picture thus has 2 ×
                // (1 + 12) = 26 bytes before compression.
                zlib.WriteByte(0);
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        }

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", rows.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum, with numbers in big-endian order. The length counts
    /// the data alone, while the checksum also covers the type, so the empty IEND chunk has length
    /// 0 but still a real checksum.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var number = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typeAndData));
        png.Write(number);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, computed bit by bit with the lowest bit first. It starts from
    /// all ones and is inverted at the end; leaving out either step gives checksums that decoders
    /// reject.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
