using System.Globalization;
using Tunewell.Bench.Player;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Decoding.Flac;
using Vantora.Radio.Streaming.Decoding.Ogg;
using Vantora.Radio.Streaming.Decoding.Opus;

namespace Tunewell.Bench.Decoding;

/// <summary>
/// Each of our decoders alone, on the committed fixtures held in memory: real-time factor (audio
/// seconds per CPU second of the decoding thread) and bytes allocated per second of audio. A new
/// decoder per pass of a file, as a chained station makes one song after another, so its setup
/// is counted; a warm-up first lets the JIT finish optimising. The rows "kept in its layout" run
/// the same decoder as the factory makes it (started by its first frame, in the wrapper that keeps
/// the stream's layout: a pass-through for these files), and the last row a chain whose second
/// song is converted (48 kHz mono into 44.1 kHz stereo). Files joined by '+' are one stream.
/// </summary>
internal static class CodecRun
{
    private static readonly (string Name, string[] Files, Func<Stream, IAudioDecoder> Make)[] Codecs =
    [
        ("FLAC 44.1 kHz 16-bit stereo", ["song-a.flac", "song-b.flac"], s => new FlacDecoder(s)),
        ("FLAC 96 kHz 24-bit stereo", ["flac-stereo24-96k.flac"], s => new FlacDecoder(s)),
        ("Ogg FLAC 44.1 kHz 16-bit stereo", ["song-a.oga", "song-b.oga"], s => new OggFlacDecoder(s)),
        ("Ogg Opus 64 kbit/s stereo", ["song-a.opus", "song-b.opus"], s => new OggOpusDecoder(s)),
        ("FLAC 44.1 kHz, kept in its layout", ["song-a.flac", "song-b.flac"], s => Kept(new FlacDecoder(s))),
        ("Ogg Opus, kept in its layout", ["song-a.opus", "song-b.opus"], s => Kept(new OggOpusDecoder(s))),
        ("Ogg FLAC, 2nd song converted", ["layout/tone-a44s.oga+layout/tone-d48m.oga"], s => Kept(new OggFlacDecoder(s))),
    ];

    private static IAudioDecoder Kept(IAudioDecoder decoder) => new LayoutKeepingDecoder(new FormatFirstDecoder(decoder));

    private static byte[] Load(string files) => [.. files.Split('+').SelectMany(f => File.ReadAllBytes(Fixtures.Path(f)))];

    public static void Run(TextWriter output, double audioSeconds)
    {
        var data = Codecs.Select(c => c.Files.Select(Load).ToArray()).ToArray();

        // Every decoder is warmed up before any is measured: the JIT promotes hot methods to
        // optimised code in the background, and a run measured before that is half as fast.
        for (int round = 0; round < 2; round++)
        {
            for (int c = 0; c < Codecs.Length; c++)
            {
                Decode(data[c], Codecs[c].Make, 30);
            }

            Thread.Sleep(500);
        }

        output.WriteLine($"Each decoder alone, {audioSeconds.ToString(CultureInfo.InvariantCulture)} s of audio, blocks of 4096 samples, median of 3 runs:");
        output.WriteLine("codec                              real time   KB per audio second");
        for (int c = 0; c < Codecs.Length; c++)
        {
            var runs = Enumerable.Range(0, 3).Select(_ => Measure(data[c], Codecs[c].Make, audioSeconds)).OrderBy(r => r.RealTime).ToArray();
            output.WriteLine($"{Codecs[c].Name,-34} {runs[1].RealTime,7:F0}×   {runs[1].Kilobytes,10:F1}");
        }

        // Concentus on the same packets without our Ogg reader and output around it: what is
        // left of the Opus line's cost and allocation is ours.
        var opusPackets = OpusPackets(["song-a.opus", "song-b.opus"]);
        DecodeConcentus(opusPackets, 30);
        var bare = Enumerable.Range(0, 3).Select(_ =>
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            double cpuBefore = ThreadCpu.CurrentThreadSeconds();
            double decoded = DecodeConcentus(opusPackets, audioSeconds);
            double cpu = ThreadCpu.CurrentThreadSeconds() - cpuBefore;
            return (RealTime: decoded / cpu, Kilobytes: (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / 1000.0 / decoded);
        }).OrderBy(r => r.RealTime).ToArray();
        output.WriteLine($"{"Concentus alone, same packets",-34} {bare[1].RealTime,7:F0}×   {bare[1].Kilobytes,10:F1}");
    }

    /// <summary>
    /// Many decoders of each codec at once, in real time: <paramref name="counts"/> streams spread
    /// over one thread per core, each thread reading a 1024-frame block of each of its streams
    /// per round, a round due every 1024 frames of play time (as the mixer asks). Gives the CPU
    /// per stream (share of one core) and the rounds that ended after the next was due: a late
    /// round is an underrun in a player.
    /// </summary>
    public static void RunStreams(TextWriter output, double seconds, int[] counts)
    {
        output.WriteLine($"Streams at once, {seconds.ToString(CultureInfo.InvariantCulture)} s each, blocks of 1024 frames, up to {Environment.ProcessorCount} threads:");
        output.WriteLine("codec                              streams   CPU per stream   late rounds");
        foreach (var (name, files, make) in Codecs)
        {
            var data = files.Select(Load).ToArray();
            Decode(data, make, 30);
            foreach (int count in counts)
            {
                var (cpuPerStream, late, rounds) = Streams(data, make, count, seconds);
                output.WriteLine($"{name,-34} {count,7}   {cpuPerStream * 100,12:F2} %   {late,5} of {rounds}");
            }
        }
    }

    private static (double CpuPerStream, int Late, int Rounds) Streams(byte[][] data, Func<Stream, IAudioDecoder> make, int count, double seconds)
    {
        int threads = Math.Min(count, Environment.ProcessorCount);
        double cpu = 0;
        int late = 0, rounds = 0;
        var gate = new object();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var decoders = Enumerable.Range(0, count).Where(i => i % threads == t).Select(i => make(new MemoryStream(data[i % data.Length]))).ToList();
            var block = new float[1024 * 2];
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double before = ThreadCpu.CurrentThreadSeconds();
            int myLate = 0, r = 0;
            for (; clock.Elapsed.TotalSeconds < seconds; r++)
            {
                for (int i = 0; i < decoders.Count; i++)
                {
                    if (decoders[i].Read(block) == 0)
                    {
                        decoders[i].Dispose();
                        decoders[i] = make(new MemoryStream(data[i % data.Length]));
                        decoders[i].Read(block);
                    }
                }

                // The rate of the first stream paces the round (all of one codec share it).
                var due = TimeSpan.FromSeconds((r + 1) * 1024.0 / Math.Max(decoders[0].SampleRate, 1));
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
                else if (-wait.TotalSeconds > 1024.0 / Math.Max(decoders[0].SampleRate, 1))
                {
                    myLate++;
                }
            }

            double used = ThreadCpu.CurrentThreadSeconds() - before;
            decoders.ForEach(d => d.Dispose());
            lock (gate)
            {
                cpu += used;
                late += myLate;
                rounds += r;
            }
        })
        { Name = "Codec streams " + t }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return (cpu / seconds / count, late, rounds);
    }

    // The audio packets of each file (its two header packets left out).
    private static byte[][][] OpusPackets(string[] files) => [.. files.Select(f =>
    {
        var reader = new OggPacketReader(new MemoryStream(File.ReadAllBytes(Fixtures.Path(f))));
        var packets = new List<byte[]>();
        while (reader.TryRead(out var packet))
        {
            packets.Add(packet.Data.ToArray());
        }

        return packets.Skip(2).ToArray();
    })];

#pragma warning disable CS0618 // the managed decoder, as OggOpusDecoder makes it
    private static double DecodeConcentus(byte[][][] songs, double audioSeconds)
    {
        var pcm = new float[5760 * 2];
        double decoded = 0;
        for (int i = 0; decoded < audioSeconds; i = (i + 1) % songs.Length)
        {
            using var opus = new Concentus.Structs.OpusDecoder(48000, 2);
            foreach (var packet in songs[i])
            {
                decoded += opus.Decode(packet, pcm, 5760, false) / 48000.0;
            }
        }

        return decoded;
    }
#pragma warning restore CS0618

    private static (double RealTime, double Kilobytes) Measure(byte[][] data, Func<Stream, IAudioDecoder> make, double audioSeconds)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        double cpuBefore = ThreadCpu.CurrentThreadSeconds();
        double decoded = Decode(data, make, audioSeconds);
        double cpu = ThreadCpu.CurrentThreadSeconds() - cpuBefore;
        return (decoded / cpu, (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / 1000.0 / decoded);
    }

    private static double Decode(byte[][] data, Func<Stream, IAudioDecoder> make, double audioSeconds)
    {
        var block = new float[4096];
        double decoded = 0;
        for (int i = 0; decoded < audioSeconds; i = (i + 1) % data.Length)
        {
            using var decoder = make(new MemoryStream(data[i], writable: false));
            while (decoder.Read(block) is var n and > 0)
            {
                decoded += n / (double)(decoder.Channels * decoder.SampleRate);
            }
        }

        return decoded;
    }
}
