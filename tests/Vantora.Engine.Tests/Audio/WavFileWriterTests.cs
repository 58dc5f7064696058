/*
 * Tests WavFileWriter against disks that fill up, stall or are cut off mid-recording. Write takes
 * a block or refuses it, while the bytes reach the stream separately; the tests follow that
 * through unwrittenBytes and isStopped. After Close has finished the file, Runtime.Step runs
 * before the log is checked for the warning. Signal makes samples that depend on their frame
 * number and AssertSignalPrefix reads them back, so a lost, repeated or shifted frame shows. Where
 * no small disk can be mounted, a stream with limited room takes its place.
 */
using System.Buffers.Binary;
using NAudio.Wave;
using Tunewell.Tests.Shared;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Engine.Tests.Audio;

public sealed class WavFileWriterTests : IDisposable
{
    private const int Rate = 44100;
    /// <summary>
    /// Two channels of 16 bits: 4 bytes a frame, so a second at this rate is 176,400 bytes.
    /// </summary>
    private const int FrameBytes = 4;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tunewell-wav-writer-");
    private readonly MemoryLogSink log = new();

    public WavFileWriterTests() => Runtime.Reset();

    public void Dispose()
    {
        log.Dispose();
        folder.Delete(recursive: true);
    }

    [Fact]
    public void A_full_disk_ends_the_file_with_a_header_for_the_whole_frames_it_holds_and_leaves_no_empty_file()
    {
        using var disk = SmallDisk.TryMount();
        var path = Path.Combine(disk?.folder ?? folder.FullName, "song.wav");
        // 1001 plus the 44 header bytes is one more than a multiple of four. With a SIZE divisible
        // by four, the room therefore ends three bytes into a frame, and the writer has to drop
        // that part.
        var writer = disk != null
            ? new WavFileWriter(path, Rate, 2, replace: false)
            : new WavFileWriter(path, Rate, 2, 0, new FullDiskStream(path, SmallDisk.SIZE - 1001));

        var block = Signal(Rate / 10, 0);
        var accepted = 0;
        while (WriteWhenRoom(writer, block))
        {
            accepted++;
            // The next block starts at the frame after the last accepted one, so the file holds
            // one unbroken signal: block 1 begins at frame 4410.
            block = Signal(Rate / 10, accepted * (Rate / 10));
            Assert.True(accepted < 200, "the disk never filled");
        }

        writer.Close();
        Runtime.Step(0.01f);

        using (var reader = new WaveFileReader(path))
        {
            Assert.Equal((Rate, 2, 16), (reader.WaveFormat.SampleRate, reader.WaveFormat.Channels, reader.WaveFormat.BitsPerSample));
            // The reader takes its length from the header, so this shows that the header was
            // brought in line with what the disk really holds.
            Assert.Equal(new FileInfo(path).Length - 44, reader.Length);
            Assert.True(reader.Length > SmallDisk.SIZE / 2, "kept " + reader.Length + " bytes");
            Assert.Equal(0, reader.Length % FrameBytes);
            AssertSignalPrefix(reader, (int)(reader.Length / FrameBytes));
        }

        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Equal(writer.failure, warning);
        Assert.StartsWith("The audio recording '" + path + "' stopped: could not write to it (No space left on device", warning, StringComparison.Ordinal);
        Assert.EndsWith("s.", warning, StringComparison.Ordinal);
        Assert.Empty(log.Texts(LogLevel.Error));

        if (disk != null)
        {
            // The next song's file: nothing fits any more, and nothing is left behind.
            var next = Path.Combine(disk.folder, "next.wav");
            Assert.ThrowsAny<IOException>(() => new WavFileWriter(next, Rate, 2, replace: false));
            Assert.False(File.Exists(next));
        }
    }

    [Fact]
    public void A_file_cut_anywhere_after_its_first_second_reads_with_the_audio_up_to_the_cut()
    {
        var path = Path.Combine(folder.FullName, "cut.wav");
        var writer = new WavFileWriter(path, Rate, 2, replace: false);
        Assert.True(writer.Write(Signal(3 * Rate, 0)));
        // Waits until the queue is empty and the header on disk states all 529,200 bytes. The
        // writer stays open, so the copy below is of a file that was never closed.
        WaitUntil(() => writer.unwrittenBytes == 0 && StatedDataBytes(path) == 3 * Rate * FrameBytes);

        // What a killed process leaves: the file as it stands while being written, cut anywhere.
        var bytes = File.ReadAllBytes(path);
        writer.Close();
        foreach (var cutSeconds in new[] { 1.0, 1.37, 2.0, 2.9, 3.5 })
        {
            // The extra byte puts the cut inside a frame: 2.0 s gives 44 + 352,800 + 1 bytes, of
            // which 88,200 whole frames count. At 3.5 s the cut is limited to the whole file.
            var cut = Math.Min(44 + (int)(cutSeconds * Rate * FrameBytes) + 1, bytes.Length);
            var copy = Path.Combine(folder.FullName, "copy " + cutSeconds + ".wav");
            File.WriteAllBytes(copy, bytes[..cut]);

            using var reader = new WaveFileReader(copy);
            AssertSignalPrefix(reader, (cut - 44) / FrameBytes);
            // Less than a frame may still come back, since the odd byte of the cut can be left
            // over.
            Assert.True(reader.Read(new byte[FrameBytes], 0, FrameBytes) < FrameBytes, "audio beyond the cut at " + cutSeconds + " s");
        }
    }

    [Fact]
    public void A_disk_that_falls_too_far_behind_ends_the_file_before_the_gap_without_holding_up_the_caller()
    {
        var path = Path.Combine(folder.FullName, "slow.wav");
        var disk = new StalledStream();
        var writer = new WavFileWriter(path, Rate, 2, 0, disk);
        var second = Signal(Rate, 0);
        var accepted = 0;
        // The stream is stalled, so accepted blocks pile up in the queue until one is refused. A
        // Write that waited for the disk would hang here.
        while (writer.Write(second))
        {
            accepted++;
            Assert.True(accepted < 10, "the queue never filled");
        }

        // Once a block has been refused, later ones must be refused too, or the file would go on
        // after a gap.
        Assert.False(writer.Write(second));
        // The stream is released before Close, because the blocks already accepted still have to
        // be written to it.
        disk.Release();
        writer.Close();
        Runtime.Step(0.01f);

        Assert.Equal(accepted * Rate * FrameBytes, writer.dataBytes);
        Assert.Equal(accepted * Rate * FrameBytes, BinaryPrimitives.ReadInt32LittleEndian(disk.ToArray().AsSpan(40)));
        Assert.Equal(44 + accepted * Rate * FrameBytes, disk.ToArray().Length);
        Assert.Equal(writer.failure, Assert.Single(log.Texts(LogLevel.Warning)));
        Assert.Contains("did not keep up", writer.failure, StringComparison.Ordinal);
    }

    [Fact]
    public void An_existing_file_is_kept_unless_replacing_was_asked_for()
    {
        var path = Path.Combine(folder.FullName, "there.wav");
        File.WriteAllText(path, "earlier");

        Assert.Throws<IOException>(() => new WavFileWriter(path, Rate, 2, replace: false));
        Assert.Equal("earlier", File.ReadAllText(path));

        new WavFileWriter(path, Rate, 2, replace: true).Close();
        // Replacing empties the old file first: only the 44 header bytes remain, nothing of
        // "earlier".
        Assert.Equal(44, new FileInfo(path).Length);
    }

    /// <summary>Stereo whose left sample is its frame number's low bits and right its negation, from <paramref name="firstFrame"/>.</summary>
    private static float[] Signal(int frames, int firstFrame)
    {
        var samples = new float[frames * 2];
        for (var f = 0; f < frames; f++)
        {
            samples[2 * f] = Value(firstFrame + f) / 32767f;
            samples[2 * f + 1] = -Value(firstFrame + f) / 32767f;
        }

        return samples;
    }

    /// <summary>
    /// Runs from -30000 to 29999, so both the value and its negation fit a short. Frame 0 gives
    /// -30000 and frame 1 gives -29993; the pattern repeats only after 60,000 frames, about 1.36 s.
    /// </summary>
    private static short Value(int frame) => (short)((frame * 7 % 60000) - 30000);

    private static void AssertSignalPrefix(WaveFileReader reader, int frames)
    {
        var bytes = new byte[frames * FrameBytes];
        var read = 0;
        int n;
        // Read may return fewer bytes than asked, so it is called until the buffer is full or it
        // returns 0. A file that is too short then fails on the count.
        while (read < bytes.Length && (n = reader.Read(bytes, read, bytes.Length - read)) > 0)
        {
            read += n;
        }

        Assert.Equal(bytes.Length, read);
        for (var f = 0; f < frames; f += 97)
        {
            Assert.Equal(Value(f), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(f * FrameBytes)));
            Assert.Equal(-Value(f), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(f * FrameBytes + 2)));
        }
    }

    private static bool WriteWhenRoom(WavFileWriter writer, float[] block)
    {
        // Waiting for an empty queue keeps the writer from stopping because it fell behind, so the
        // full disk is the only reason left for a refusal.
        WaitUntil(() => writer.unwrittenBytes == 0 || writer.isStopped);
        return writer.Write(block);
    }

    private static int StatedDataBytes(string path)
    {
        // The writer may still have the file open for writing, so this handle must allow that or
        // the open would fail.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var header = new byte[44];
        file.ReadExactly(header);
        return BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(40));
    }

    private static void WaitUntil(Func<bool> condition)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out");
            Thread.Sleep(5);
        }
    }

    /// <summary>A file on a disk with <paramref name="room"/> bytes: a write past it keeps what fits and fails as the system does.</summary>
    private sealed class FullDiskStream(string path, long room) : FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read, 1)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With room for 100 bytes, the position at 90 and 20 to write, 10 are kept and the
            // write then throws. Once the disk is full, 0 fit.
            var fits = (int)Math.Clamp(room - Position, 0, buffer.Length);
            base.Write(buffer[..fits]);
            if (fits < buffer.Length)
            {
                throw new IOException("No space left on device : '" + Name + "'");
            }
        }

        /// <summary>
        /// Sent through the span overload so that both ways of writing obey the same limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
    }

    /// <summary>A disk that stalls every write after the header until released.</summary>
    private sealed class StalledStream : MemoryStream
    {
        private readonly ManualResetEventSlim released = new(false);

        public void Release() => released.Set();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // The header fills bytes 0 to 43 and passes at once; only audio from byte 44 on waits.
            if (Position >= 44)
            {
                // The time limit turns a forgotten release into a failed test instead of a hang.
                Assert.True(released.Wait(10_000), "never released");
            }

            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Position >= 44)
            {
                Assert.True(released.Wait(10_000), "never released");
            }

            base.Write(buffer);
        }
    }
}
