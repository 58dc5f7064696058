using System.Diagnostics;
using Tunewell.Station;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests.Decoding;

// Chains whose later songs change rate or channels (tests/fixtures/layout, one steady tone per
// song): the stream keeps its first layout, and each song plays at its own pitch in every channel.
public class LayoutChangeTests
{
    public static TheoryData<AudioFormat, string[], int[]> Chains => new()
    {
        { AudioFormat.OGG, ["tone-a44s.ogg", "tone-b22m.ogg", "tone-c44s.ogg"], [440, 660, 550] },
        { AudioFormat.OPUS, ["tone-a44s.opus", "tone-d48m.opus"], [440, 880] },
        { AudioFormat.OGG_FLAC, ["tone-a44s.oga", "tone-d48m.oga"], [440, 880] },
        { AudioFormat.FLAC, ["tone-a44s.flac", "tone-d48m.flac"], [440, 880] },
        { AudioFormat.AAC, ["tone-a44s.aac", "tone-b22m.aac", "tone-c44s.aac"], [440, 660, 550] },
        { AudioFormat.MP3, ["tone-a44s.mp3", "tone-d48m.mp3"], [440, 880] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_song_plays_at_its_own_pitch_in_the_first_songs_layout(AudioFormat format, string[] files, int[] tones)
    {
        var songs = files.Select(f => Decode(format, Song(f))).ToArray();
        var chain = Decode(format, [.. files.SelectMany(Song)]);
        var (rate, channels) = (songs[0].SampleRate, songs[0].Channels);
        Assert.Equal((rate, channels), (chain.SampleRate, chain.Channels));

        // Where each song starts in the output: its frames at its rate, converted to the first rate.
        var starts = new long[songs.Length + 1];
        for (var k = 0; k < songs.Length; k++)
        {
            starts[k + 1] = starts[k] + SincResampler.OutputFrames(songs[k].Samples.Length / songs[k].Channels, songs[k].SampleRate, rate);
        }

        // An ADTS file alone holds its last frame back (no header after it confirms it), a chain
        // only its last song's; a resampled last song keeps the frames that wait for what would follow it.
        var slack = format switch
        {
            AudioFormat.AAC => 4 * 1024,
            AudioFormat.MP3 => 1152,
            _ => 32,
        };
        Assert.InRange(chain.Samples.Length / channels, starts[^1] - slack, starts[^1] + slack);
        for (var k = 0; k < songs.Length; k++)
        {
            for (var c = 0; c < channels; c++)
            {
                var (hz, level) = Tone(chain.Samples, channels, c, starts[k] + (rate / 5), starts[k] + (rate * 4 / 5), rate);
                Assert.InRange(hz, tones[k] * 0.995, tones[k] * 1.005);
                Assert.InRange(level, 0.3, 0.4);
            }
        }

        if (chain.Songs.Count > 0)
        {
            Assert.Equal(starts[..^1], chain.Songs.Select(s => s.StartFrame));
        }
    }

    // Bytes arriving in pieces and reads of any size (odd ones included) give the same output as
    // the whole stream read in large blocks: what the wrapper holds survives reads that end early.
    [Theory]
    [InlineData(AudioFormat.OPUS, 2000, 4096)]
    [InlineData(AudioFormat.OPUS, 3000, 98)]
    [InlineData(AudioFormat.OGG_FLAC, 700, 98)]
    [InlineData(AudioFormat.OGG_FLAC, 5000, 30_000)]
    [InlineData(AudioFormat.AAC, 333, 1002)]
    public void Pieces_and_read_sizes_do_not_change_the_output(AudioFormat format, int pieceSize, int blockSamples)
    {
        var (first, second) = format switch
        {
            AudioFormat.OPUS => ("tone-a44s.opus", "tone-d48m.opus"),
            AudioFormat.OGG_FLAC => ("tone-a44s.oga", "tone-d48m.oga"),
            _ => ("tone-a44s.aac", "tone-b22m.aac"),
        };
        var data = (byte[])[.. Song(first), .. Song(second), .. Song(first)];
        var whole = Decode(format, data);

        var pieces = DecoderRun.Decode(data, s => new LayoutKeepingDecoder(new FormatFirstDecoder(AudioDecoders.CreateManaged(format, s))), pieceSize, blockSamples);

        Assert.Equal((whole.SampleRate, whole.Channels), (pieces.SampleRate, pieces.Channels));
        Assert.Equal(whole.Samples, pieces.Samples);
        Assert.Equal(whole.Songs, pieces.Songs);
    }

    // A song back in the first layout comes out as it would alone, sample for sample.
    [Theory]
    [InlineData(AudioFormat.OGG, "tone-c44s.ogg", "tone-a44s.ogg", "tone-b22m.ogg")]
    [InlineData(AudioFormat.AAC, "tone-c44s.aac", "tone-a44s.aac", "tone-b22m.aac")]
    public void A_song_in_the_first_layout_after_another_passes_through_unchanged(AudioFormat format, string last, params string[] before)
    {
        var alone = Decode(format, Song(last)).Samples;
        var chain = Decode(format, [.. before.Append(last).SelectMany(Song)]).Samples;

        var tail = chain.AsSpan(chain.Length - alone.Length);
        Assert.True(tail.SequenceEqual(alone), "the song in the first layout changed on its way through");
    }

    [Fact]
    public void A_mono_song_after_a_stereo_one_is_heard_alike_in_both_channels()
    {
        var chain = Decode(AudioFormat.OPUS, [.. Song("tone-a44s.opus"), .. Song("tone-d48m.opus")]);
        var start = (int)chain.Songs[1].StartFrame;

        for (var i = start; i < chain.Samples.Length / 2; i++)
        {
            Assert.Equal(chain.Samples[2 * i], chain.Samples[(2 * i) + 1]);
        }
    }

    // The player announces the first song as soon as the decoder is made, before any read.
    [Theory]
    [InlineData(AudioFormat.OPUS, "tone-a44s.opus")]
    [InlineData(AudioFormat.OGG_FLAC, "tone-a44s.oga")]
    public void The_first_song_is_named_before_the_first_read(AudioFormat format, string file)
    {
        var data = Song(file);
        using var cache = new MemoryCacheStream(256 * 1024, 256 * 1024);
        cache.Write(data, 0, data.Length);
        using var decoder = AudioDecoders.Open(format, cache, () => true, new ListLogger(), out _, out _)!;

        Assert.True(decoder.TryTakeSong(out var song));
        Assert.Equal(new InBandSong(0, "Layout", "Tone a44s"), song);
    }

    // Once the converted song is under way, reading it allocates nothing.
    [Fact]
    public void A_converted_song_is_read_without_allocating()
    {
        var data = (byte[])[.. Song("tone-a44s.oga"), .. Song("tone-d48m.oga")];
        using var cache = new MemoryCacheStream(256 * 1024, 256 * 1024);
        cache.Write(data, 0, data.Length);
        using var decoder = AudioDecoders.Open(AudioFormat.OGG_FLAC, cache, () => true, new ListLogger(), out _, out _)!;
        var block = new float[4096];
        long frames = 0;
        while (frames < 44100 + 8192)
        {
            frames += decoder.Read(block) / 2;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        while (decoder.Read(block) > 0)
        {
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static TheoryData<AudioFormat, string[], int[]> Stations => new()
    {
        { AudioFormat.OGG, ["tone-a44s.ogg", "tone-b22m.ogg", "tone-c44s.ogg"], [440, 660, 550] },
        { AudioFormat.AAC, ["tone-a44s.aac", "tone-b22m.aac", "tone-c44s.aac"], [440, 660, 550] },
        { AudioFormat.MP3, ["tone-a44s.mp3", "tone-d48m.mp3"], [440, 880] },
    };

    // Through the local station, which sends the songs in a row: the stream keeps the first
    // song's layout, each song plays at its pitch, and each title changes where its song is heard
    // (Ogg names songs in the stream; AAC and MP3 over ICY, a title as late as the metadata block after its song began).
    [Theory]
    [MemberData(nameof(Stations))]
    public async Task A_station_whose_songs_change_layout_plays_each_at_its_pitch_and_names_it_when_heard(AudioFormat format, string[] files, int[] tones)
    {
        const int metaInt = 2000;
        var songs = files.Select(f => Decode(format, Song(f))).ToArray();
        var starts = new long[songs.Length + 1];
        for (var k = 0; k < songs.Length; k++)
        {
            starts[k + 1] = starts[k] + SincResampler.OutputFrames(songs[k].Samples.Length / songs[k].Channels, songs[k].SampleRate, 44100);
        }

        var names = files.Select(f => "Layout - Tone " + Path.GetFileNameWithoutExtension(f)[5..]).ToArray();
        using var server = StationServer.Start(new StationOptions
        {
            Files = Files([.. files.Select(f => "layout/" + f)]), Titles = format == AudioFormat.OGG ? [] : names, MetaInt = format == AudioFormat.OGG ? null : metaInt, BurstBytes = 1 << 20,
        });
        await using var stream = await RadioStream.OpenAsync(server.Url);
        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));

        var heard = new List<float>();
        var titleStarts = new List<(string Title, long Frame)>();
        var block = new float[2 * 1024];
        var clock = Stopwatch.StartNew();
        while (stream.FramesRead < starts[^1] && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            var before = stream.FramesRead;
            stream.Read(block);
            heard.AddRange(block.AsSpan(0, (int)(stream.FramesRead - before) * 2));
            if (stream.CurrentTitle is { } title && (titleStarts.Count == 0 || titleStarts[^1].Title != title))
            {
                titleStarts.Add((title, before));
            }

            // In real time, as an audio callback reads: the worker names a song once it has decoded a burst.
            var due = TimeSpan.FromSeconds(stream.FramesRead / 44100.0) - clock.Elapsed;
            Thread.Sleep(due > TimeSpan.Zero ? due : TimeSpan.FromMilliseconds(stream.FramesRead == before ? 5 : 0));
        }

        Assert.True(stream.FramesRead >= starts[^1], "the station's songs did not arrive");
        for (var k = 0; k < songs.Length; k++)
        {
            for (var c = 0; c < 2; c++)
            {
                var (hz, level) = Tone([.. heard], 2, c, starts[k] + 8820, starts[k] + 35280, 44100);
                Assert.InRange(hz, tones[k] * 0.995, tones[k] * 1.005);
                Assert.InRange(level, 0.3, 0.4);
            }
        }

        Assert.Equal(names, titleStarts.Take(songs.Length).Select(t => t.Title));
        for (var k = 1; k < songs.Length; k++)
        {
            // A title is made current by the read that reaches its first sample; over ICY the
            // metadata block comes up to metaInt bytes of the song later, and a song decoded alone
            // (for its start) holds back up to a frame.
            var late = format == AudioFormat.OGG ? 0 : metaInt * (starts[k + 1] - starts[k]) / Song(files[k]).Length;
            var slack = format == AudioFormat.OGG ? 0 : 2048;
            Assert.InRange(titleStarts[k].Frame, starts[k] - 1024 - slack, starts[k] + late + slack);
        }

        Assert.Null(stream.Error);
    }

    private static byte[] Song(string name) => File.ReadAllBytes(Fixture("layout/" + name));

    /// <summary>Decodes <paramref name="data"/> through the factory, all of it in the cache; checks that every read has the stream's layout.</summary>
    internal static DecoderRun Decode(AudioFormat format, byte[] data)
    {
        var size = Math.Max(data.Length, 256 * 1024);
        using var cache = new MemoryCacheStream(size, size);
        cache.Write(data, 0, data.Length);
        using var decoder = AudioDecoders.Open(format, cache, () => true, new ListLogger(), out _, out var failure);
        Assert.True(decoder != null, failure);
        var (rate, channels) = (decoder.SampleRate, decoder.Channels);
        var samples = new List<float>();
        var songs = new List<InBandSong>();
        var block = new float[4096];
        int n;
        while ((n = decoder.Read(block)) > 0)
        {
            Assert.Equal((rate, channels), (decoder.SampleRate, decoder.Channels));
            Assert.Equal(0, n % channels);
            samples.AddRange(block.AsSpan(0, n));
            while (decoder.TryTakeSong(out var song))
            {
                songs.Add(song);
            }
        }

        return new DecoderRun([.. samples], rate, channels, songs);
    }

    /// <summary>The frequency (from upward zero crossings) and RMS level of channel <paramref name="channel"/> over frames [from, to).</summary>
    internal static (double Hz, double Level) Tone(float[] samples, int channels, int channel, long from, long to, int rate)
    {
        int crossings = 0;
        long first = -1, last = -1;
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            var x = samples[(i * channels) + channel];
            sum += x * x;
            if (i > from && samples[((i - 1) * channels) + channel] < 0 && x >= 0)
            {
                first = first < 0 ? i : first;
                last = i;
                crossings++;
            }
        }

        var hz = crossings > 1 ? (crossings - 1) * (double)rate / (last - first) : 0;
        return (hz, Math.Sqrt(sum / (to - from)));
    }
}
