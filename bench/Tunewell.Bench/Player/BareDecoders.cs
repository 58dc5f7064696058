using System.Diagnostics;
using Vantora.Engine.Audio;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding;

namespace Tunewell.Bench.Player;

/// <summary>
/// What the decoders alone cost on the load run's files, as a share of one core per stream: one
/// decoder running hot, and many decoders taking turns on one thread in real time, which tells
/// the cost of running each decoder cold from the cost the player adds.
/// </summary>
internal static class BareDecoders
{
    /// <summary>
    /// CPU seconds per second of audio of one decoder decoding the files back to back in
    /// callback-sized blocks, after a warm-up that lets the JIT finish optimising the decoder
    /// (without it a short run measures the first, unoptimised calls).
    /// </summary>
    public static double OneHot(AudioFormat format, string[] files, double audioSeconds) => OneHot(format, files, audioSeconds, out _);

    /// <inheritdoc cref="OneHot(AudioFormat, string[], double)"/>
    /// <param name="decodedSeconds">The audio decoded, warm-up included, so that a caller can spread what the collector spent over it.</param>
    public static double OneHot(AudioFormat format, string[] files, double audioSeconds, out double decodedSeconds)
    {
        var data = Load(files);
        // Tiered compilation optimises a method only after its calls went on past a pause: a warm-up of
        // a few milliseconds measured mostly unoptimised code (Ogg at three times its real cost).
        var warmUp = 0.0;
        for (var round = 0; round < 3; round++)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(0.5))
            {
                warmUp += DecodeHot(format, data, 20);
            }

            Thread.Sleep(300);
        }

        var before = ThreadCpu.CurrentThreadSeconds();
        var decoded = DecodeHot(format, data, audioSeconds);
        decodedSeconds = warmUp + decoded;
        return (ThreadCpu.CurrentThreadSeconds() - before) / decoded;
    }

    private static double DecodeHot(AudioFormat format, byte[][] data, double audioSeconds)
    {
        var block = new float[AudioClip.StreamBlockFrames * 2];
        var decoded = 0.0;
        for (var i = 0; decoded < audioSeconds; i = (i + 1) % data.Length)
        {
            using var decoder = new Decoder(format, data[i]);
            while (decoder.Read(block) is var n and > 0)
            {
                decoded += n / (2.0 * decoder.SampleRate);
            }
        }

        return decoded;
    }

    /// <summary>
    /// CPU seconds per second of audio per stream of <paramref name="count"/> decoders on one
    /// thread, each decoding <paramref name="blockFrames"/> frames in turn, the thread sleeping
    /// until the next round is due in real time (as the mixer's thread did, one callback each).
    /// </summary>
    public static double TakingTurns(AudioFormat format, string[] files, int count, int blockFrames, double seconds)
    {
        var data = Load(files);
        var decoders = Enumerable.Range(0, count).Select(i => new Decoder(format, data[i % data.Length])).ToArray();
        var block = new float[blockFrames * 2];
        var decoded = 0.0;
        var clock = Stopwatch.StartNew();
        var before = ThreadCpu.CurrentThreadSeconds();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            for (var i = 0; i < decoders.Length; i++)
            {
                var n = decoders[i].Read(block);
                if (n < 1)
                {
                    decoders[i].Dispose();
                    decoders[i] = new Decoder(format, data[i % data.Length]);
                    n = decoders[i].Read(block);
                }

                decoded += n / (2.0 * decoders[i].SampleRate);
            }

            // Each round is due when the audio each stream has decoded so far would have played.
            var wait = TimeSpan.FromSeconds(decoded / count) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        var cpu = ThreadCpu.CurrentThreadSeconds() - before;
        foreach (var decoder in decoders)
        {
            decoder.Dispose();
        }

        return cpu / decoded;
    }

    private static byte[][] Load(string[] files) => [.. files.Select(f => File.ReadAllBytes(Fixtures.Path(f)))];

    /// <summary>NLayer, NVorbis or our own decoder on a file in memory, the way the player reads them.</summary>
    private sealed class Decoder(AudioFormat format, byte[] file) : IDisposable
    {
        private readonly NLayer.MpegFile? mp3 = format == AudioFormat.MP3 ? new NLayer.MpegFile(new MemoryStream(file, writable: false)) : null;
        private readonly NVorbis.VorbisReader? ogg = format == AudioFormat.OGG ? new NVorbis.VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true) : null;
        private readonly IAudioDecoder? managed = format is AudioFormat.MP3 or AudioFormat.OGG ? null : AudioDecoders.CreateManaged(format, new MemoryStream(file, writable: false));

        public int SampleRate => mp3?.SampleRate ?? ogg?.SampleRate ?? managed!.SampleRate;

        public int Read(float[] block) => mp3?.ReadSamples(block, 0, block.Length) ?? ogg?.ReadSamples(block, 0, block.Length) ?? managed!.Read(block);

        public void Dispose()
        {
            mp3?.Dispose();
            ogg?.Dispose();
            managed?.Dispose();
        }
    }
}
