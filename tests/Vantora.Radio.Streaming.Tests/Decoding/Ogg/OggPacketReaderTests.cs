/*
 * Checks that OggPacketReader rebuilds packets from Ogg pages and picks up again after damage,
 * gaps and junk. Page builds small pages with a real checksum, and each row of Streams joins some
 * of them. The test feeds a row in several piece sizes and compares the packets, put into short
 * text by Describe, with the expected line.
 */
using System.Buffers.Binary;
using Vantora.Radio.Streaming.Decoding.Ogg;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Ogg;

public class OggPacketReaderTests
{
    // Packet A (100 bytes of 0xA) ends page 1, packet B (600 bytes of 0xB) runs from page 1 into
    // page 2, packet C (50 bytes of 0xC) ends page 2, which ends the stream; packet D (30 bytes of
    // 0xD) is a page 3 of the same stream; packet E (20 bytes of 0xE) opens a stream of serial 2.
    private static readonly byte[] Page1 = Page(1, 0, 0x02, 500, [100, 255, 255], Fill(0xA, 100), Fill(0xB, 510));
    private static readonly byte[] Page2 = Page(1, 1, 0x01 | 0x04, 1000, [90, 50], Fill(0xB, 90), Fill(0xC, 50));
    private static readonly byte[] Page3 = Page(1, 2, 0, 1200, [30], Fill(0xD, 30));
    private static readonly byte[] SecondStream = Page(2, 0, 0x02, 100, [20], Fill(0xE, 20));

    /// <summary>
    /// In the junk row, 0x4F 0x67 ("Og") stands right before Page2's "OggS": a search that skips
    /// the byte breaking its match would miss that page.
    /// </summary>
    public static TheoryData<string, byte[], string> Streams => new()
    {
        { "pages in order", [.. Page1, .. Page2], "1:A100+ 1:B600 1:C50@1000$" },
        { "damaged page: it and the packet that ran into it are dropped", [.. Page1, .. Damaged(Page2), .. Page3], "1:A100+ 1:D30@1200" },
        { "missing page: the packet it continued is dropped", [.. Page1, .. Page3], "1:A100+ 1:D30@1200" },
        { "bytes between pages are skipped", [.. "junk OggS junk"u8, .. Page1, 0x4F, 0x67, .. Page2], "1:A100+ 1:B600 1:C50@1000$" },
        { "a new serial number starts a stream and drops the packet in progress", [.. Page1, .. SecondStream], "1:A100+ 2:E20@100+" },
        { "a stream joined after its first page is skipped up to the next stream", [.. Page2, .. Page3, .. SecondStream], "2:E20@100+" },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Reads_whole_checked_packets_and_resyncs_after_damage(string scenario, byte[] stream, string expected)
    {
        // Pieces of 1 byte split every header; 100,000 exceeds any row's stream (Page1 and Page2
        // make 640 + 169 = 809 bytes).
        foreach (int pieceSize in new[] { 1, 37, 100_000 })
        {
            var source = new ArrivingStream(stream, pieceSize);
            var reader = new OggPacketReader(source);
            var packets = new List<string>();
            // A false from TryRead counts only once the source is exhausted, as before that more
            // bytes may complete a packet; four in a row end the loop.
            for (int idle = 0; idle < 4;)
            {
                if (reader.TryRead(out var packet))
                {
                    packets.Add(Describe(packet));
                    idle = 0;
                }
                else if (source.Exhausted)
                {
                    idle++;
                }
            }

            Assert.True(expected == string.Join(' ', packets), $"{scenario}, pieces of {pieceSize}: {string.Join(' ', packets)}");
        }
    }

    // "serial:first byte as hex, length, @granule when it ends a page, $ when it ends the stream, + when it starts one".
    private static string Describe(in OggPacket packet)
    {
        // Page1's granule, 500, is left out, so A reads A100+ while C, ending Page2, reads
        // C50@1000$.
        string granule = packet.Granule >= 0 && packet.Granule != 500 ? "@" + packet.Granule : "";
        return $"{packet.Serial}:{packet.Data[0]:X}{packet.Data.Length}{granule}{(packet.EndsStream ? "$" : "")}{(packet.StartsStream ? "+" : "")}";
    }

    private static byte[] Fill(byte value, int length) => Enumerable.Repeat(value, length).ToArray();

    private static byte[] Damaged(byte[] page)
    {
        var copy = (byte[])page.Clone();
        // In Page2 this byte lies in packet C, so header and lengths stay intact and only the
        // checksum shows the damage.
        copy[^5] ^= 0x40;
        return copy;
    }

    /// <summary>
    /// The laces must add up to the bodies' length. A lace of 255 means the packet goes on: Page1's
    /// 255 + 255 leave B open, and Page2's 90 closes it at 600.
    /// </summary>
    private static byte[] Page(uint serial, uint sequence, byte flags, long granule, byte[] laces, params byte[][] bodies)
    {
        byte[] body = [.. bodies.SelectMany(b => b)];
        var page = new byte[27 + laces.Length + body.Length];
        "OggS"u8.CopyTo(page);
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)laces.Length;
        laces.CopyTo(page.AsSpan(27));
        body.CopyTo(page.AsSpan(27 + laces.Length));
        // Written last because the checksum covers all other bytes, with its own field still zero,
        // as Ogg requires.
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), OggCrc.OfPage(page));
        return page;
    }
}
