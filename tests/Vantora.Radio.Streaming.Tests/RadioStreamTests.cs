/*
 * Exercises RadioStream from opening to disposal against local StationServer instances whose
 * options make them drop, stall, trickle or answer wrongly. Awaiting OpenAsync gives a stream that
 * has started, or an exception with the reason; tests that need an earlier phase call Open
 * instead. From then on the test is the listener: ReadUntil pulls samples, which moves FramesRead
 * and CurrentTitle, until a condition holds or Patience runs out. State and progress handlers fill
 * lists under a lock, as they may run on another thread, and are attached after opening, so
 * earlier changes are not in them.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using NVorbis;
using Tunewell.Station;
using Tunewell.Tests.Shared;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests;

public class RadioStreamTests
{
    /// <summary>
    /// An upper limit for waits that end as soon as their condition holds, so a passing test seldom
    /// uses it up.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Samples per channel of a fixture's audio, as the station sends it (MP3: its frames behind the encoder's info frame).
    private static long SongFrames(string name)
    {
        if (name.EndsWith(".ogg", StringComparison.Ordinal))
        {
            using var reader = new VorbisReader(Fixture(name));
            return reader.TotalSamples;
        }

        var bytes = File.ReadAllBytes(Fixture(name));
        var position = Mp3Sync.FindAudioStart(bytes, out _);
        long frames = 0;
        // Steps from header to header by the frame length and stops at the end or at the first
        // bytes that are no frame header, such as a tag behind the audio.
        while (position + Mp3FrameHeader.SIZE <= bytes.Length && Mp3FrameHeader.TryRead(bytes.AsSpan(position), out var frame))
        {
            position += frame.Length;
            // An MPEG-1 Layer III frame holds 1152 samples per channel.
            frames += 1152;
        }

        return frames;
    }

    [Theory]
    [InlineData("song-a.mp3", "song-b.mp3", 1024)]
    [InlineData("song-a.ogg", "song-b.ogg", null)]
    public async Task Plays_and_switches_the_title_at_the_sample_where_the_next_song_starts(string first, string second, int? metaInt)
    {
        using var server = StationServer.Start(new StationOptions { Files = Files(first, second), MetaInt = metaInt, Speed = 4 });
        await using var stream = await RadioStream.OpenAsync(server.Url);

        Assert.Equal(RadioStreamState.Playing, stream.State);
        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));
        Assert.Equal("Tunewell Station", stream.Headers?.Name);
        // One stereo frame is enough to make the first title current. Without a read there might
        // be no title to compare with.
        stream.Read(new float[2]);
        var firstTitle = stream.CurrentTitle;
        Assert.Contains("Song A", firstTitle);

        // The title is looked at once per block, so the switch may be seen up to 256 frames after
        // it happened. A larger block would need a wider range below.
        const int block = 256;
        long switchedAt = -1;
        var loud = 0f;
        Assert.True(ReadUntil(stream, () => switchedAt >= 0, Patience, block, each: samples =>
        {
            loud = Math.Max(loud, samples.Max(Math.Abs));
            if (stream.CurrentTitle != firstTitle)
            {
                // FramesRead already includes the block just read, so this value lies at or behind
                // the true switch.
                switchedAt = stream.FramesRead;
            }
        }));

        Assert.Contains("Song B", stream.CurrentTitle);
        Assert.True(loud > 0.05f, "the stream gave only silence");
        // An ICY title arrives in the first metadata block after its song began: up to 1024 bytes (3 frames) late.
        // A streamed Ogg song decodes up to one Vorbis block longer than its file's sample count.
        var songStart = SongFrames(first);
        // The switch may not come before the song starts. After it, MP3 is allowed 256 + 4608 =
        // 4864 frames and Ogg 256 + 1024 = 1280.
        Assert.InRange(switchedAt, songStart, songStart + block + (metaInt == null ? 1024 : 4 * 1152));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(187)]
    [InlineData(1001)]
    public async Task A_body_that_starts_inside_a_frame_plays_at_the_true_rate(int startOffset)
    {
        // None of these offsets is the start of the file, so the decoder must pass over a partial
        // frame without taking a chance sync pattern in it for a header with another rate.
        using var server = StationServer.Start(new StationOptions { Files = Files("song-a.mp3"), StartOffset = startOffset });
        await using var stream = await RadioStream.OpenAsync(server.Url);

        var loud = 0f;
        Assert.True(ReadUntil(stream, () => stream.FramesRead > 44100, Patience, each: s => loud = Math.Max(loud, s.Max(Math.Abs))));
        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));
        Assert.True(loud > 0.05f);
    }

    [Theory]
    [InlineData(3000)]
    [InlineData(270 * 1000)]
    public async Task A_leading_tag_of_any_size_is_skipped_whole(int size)
    {
        // The larger tag exceeds the 64 KiB byte buffer, so it has to be skipped while more data
        // arrives. The burst of 512 KiB holds either tag with audio behind it.
        using var server = StationServer.Start(new StationOptions { Files = Files("song-a.mp3"), Prelude = Id3v2.Tag(size), BurstBytes = 512 * 1024 });
        await using var stream = await RadioStream.OpenAsync(server.Url);

        Assert.True(ReadUntil(stream, () => stream.FramesRead > 44100, Patience));
        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public async Task Servers_that_answer_ICY_200_chunk_the_body_or_are_behind_a_playlist_play(bool icyStatusLine, bool chunked, bool playlist)
    {
        // Both servers run in each case. In the playlist case the second one answers with a list
        // whose single entry is the first one's address; otherwise it is not contacted.
        using var server = StationServer.Start(new StationOptions { Files = Files("song-a.mp3"), IcyStatusLine = icyStatusLine, Chunked = chunked, MetaInt = 4096 });
        using var list = StationServer.Start(new StationOptions
        {
            Files = Files("song-a.mp3"), Body = System.Text.Encoding.UTF8.GetBytes("[playlist]\nNumberOfEntries=1\nFile1=" + server.Url + "\n"),
            Headers = new Dictionary<string, string?> { ["Content-Type"] = "audio/x-scpls" }
        });
        await using var stream = await RadioStream.OpenAsync(playlist ? list.Url : server.Url);

        Assert.True(ReadUntil(stream, () => stream.FramesRead > 44100, Patience));
        Assert.Contains("Song A", stream.CurrentTitle);
        Assert.Equal("Tunewell Station", stream.Headers?.Name);
    }

    [Fact]
    public async Task A_dropped_connection_reconnects_and_joins_the_new_body_where_the_cache_ends()
    {
        var log = new ListLogger();
        // The first connection breaks after 96 KiB, and as one connection is faulty, the next one
        // keeps sending.
        using var server = StationServer.Start(new StationOptions
        {
            Files = Files("song-a.mp3", "song-b.mp3"), Live = true, DropAfterBytes = 96 * 1024, FaultyConnections = 1
        });
        await using var stream = await RadioStream.OpenAsync(server.Url, new RadioStreamOptions { Logger = log });
        var states = new List<RadioStreamState>();
        stream.StateChanged += (_, _) => { lock (states) { states.Add(stream.State); } };

        Assert.True(ReadUntil(stream, () => log.Texts(LogLevel.Information).Any(t => t.StartsWith("Stream rejoined", StringComparison.Ordinal)),
            Patience, realTime: true));
        // The rejoin is logged when the new body is joined; this waits until the state has gone
        // back to Playing as well.
        Assert.True(ReadUntil(stream, () => stream.State == RadioStreamState.Playing, Patience, realTime: true));

        Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith("Reconnecting to " + server.Url + " (attempt 1 of 5) after: ", StringComparison.Ordinal));
        Assert.Contains(log.Texts(LogLevel.Information), t => t.StartsWith("Stream rejoined: ", StringComparison.Ordinal));
        lock (states)
        {
            // The cache played on through the reconnect: no pause to buffer again.
            Assert.DoesNotContain(RadioStreamState.Buffering, states);
        }

        Assert.Null(stream.Error);
    }

    [Fact]
    public async Task A_station_that_goes_away_is_reconnected_while_the_cache_plays_and_then_fails_with_the_reason()
    {
        // Declared without using, because the test itself disposes the server halfway to make the
        // station go away.
        var server = StationServer.Start(new StationOptions { Files = Files("song-a.mp3") });
        await using var stream = await RadioStream.OpenAsync(server.Url, new RadioStreamOptions { ReconnectAttempts = 2 });
        var states = new List<RadioStreamState>();
        stream.StateChanged += (_, _) => { lock (states) { states.Add(stream.State); } };
        // A full 64 KiB buffer at 128 kbit/s, which is 16000 bytes a second, lasts 65536 / 16000 =
        // 4.096 seconds.
        var cachedSeconds = 64 * 1024 / (128_000 / 8.0);

        server.Dispose();

        Assert.True(ReadUntil(stream, () => stream.State == RadioStreamState.Failed, Patience));
        // Distinct keeps the order of first appearance, so repeated states are folded while the
        // order of the three still counts.
        lock (states)
        {
            // After the last attempt the cache plays out before the failure is told.
            Assert.Equal([RadioStreamState.Reconnecting, RadioStreamState.Playing, RadioStreamState.Failed], states.Distinct());
        }

        Assert.Equal("The connection to the station was lost and 2 attempts to reconnect failed: " +
                     "The station could not be reached (ConnectionRefused). Please check the address or try again later.", stream.Error);
        // The half second is a margin: (4.096 - 0.5) * 44100 is about 158,584 frames. A stream
        // that failed at once and threw its cache away would stay far below.
        Assert.True(stream.FramesRead > (cachedSeconds - 0.5) * 44100, "the cached audio was not all heard before the failure");
    }

    [Fact]
    public async Task A_station_slower_than_its_bitrate_buffers_again_in_silence_and_plays_on()
    {
        // The burst just fills the 32 KiB buffer, so playing starts at once. At half the bitrate
        // the cache then drains faster than it fills and must run dry.
        using var server = StationServer.Start(new StationOptions { Files = Files("song-a.mp3", "song-b.mp3"), BurstBytes = 32 * 1024, Speed = 0.5 });
        await using var stream = await RadioStream.OpenAsync(server.Url, new RadioStreamOptions { BufferSize = 32 * 1024 });
        var progress = new List<float>();
        stream.BufferingProgressChanged += (_, _) => { lock (progress) { progress.Add(stream.BufferingProgress); } };

        // Reads in real time, because the test is about a listener who uses audio at its normal
        // pace.
        Assert.True(ReadUntil(stream, () => stream.State == RadioStreamState.Buffering, Patience, realTime: true));
        var heardWhenDry = stream.FramesRead;
        var silentBlocks = 0;
        // A block counts as silent when all its samples are exactly 0. It is read while the state
        // is Buffering, so the count shows that Read kept delivering.
        Assert.True(ReadUntil(stream, () => stream.State == RadioStreamState.Playing, Patience, realTime: true,
            each: s => silentBlocks += s.All(v => v == 0f) ? 1 : 0));
        Assert.True(silentBlocks > 0, "buffering again played no silence");
        // One more second of frames after the dry point shows that audio, not just the state, came
        // back.
        Assert.True(ReadUntil(stream, () => stream.FramesRead > heardWhenDry + 44100, Patience, realTime: true));

        lock (progress)
        {
            Assert.Contains(progress, p => p is > 0f and < 1f);
            // The last report must be a full 1, or a progress bar would stop short although
            // playing went on.
            Assert.Equal(1f, progress[^1]);
        }
    }

    [Fact]
    public async Task A_low_rate_station_of_large_ogg_pages_plays_on_without_buffering_again()
    {
        // Three-second pages of about 19 KiB, sent in gusts: once the decoder has taken a page, the bytes
        // ahead look short while it still holds seconds of audio. A pause there was a pause with a full
        // buffer in hand (and then a wait for a whole byte buffer, 7 s at this rate).
        using var server = StationServer.Start(new StationOptions { Files = Files("song-a-3s-pages.ogg", "song-a-3s-pages.ogg"), BurstBytes = 48 * 1024, GustSeconds = 3 });
        await using var stream = await RadioStream.OpenAsync(server.Url, new RadioStreamOptions { StartAfterSeconds = 1 });
        var states = new List<RadioStreamState>();
        stream.StateChanged += (_, _) => { lock (states) { states.Add(stream.State); } };

        // Eight seconds of frames run through two whole pages of three seconds and into a third,
        // so the moments when a page has just been taken are covered.
        Assert.True(ReadUntil(stream, () => stream.FramesRead > 8 * 44100, Patience, realTime: true));

        lock (states)
        {
            Assert.DoesNotContain(RadioStreamState.Buffering, states);
        }
    }

    /// <summary>
    /// Each row holds the station's fault, the listener's options and the exact message. Timeouts
    /// are cut to half a second to keep the waits short. In the last row the 10 bytes left off make
    /// room for the ID3v2 header, so the whole tag is 3072 KB.
    /// </summary>
    public static TheoryData<StationOptions, RadioStreamOptions, string> Failures() => new()
    {
        { new StationOptions { Answer = StationAnswer.Never }, new RadioStreamOptions { ConnectTimeout = TimeSpan.FromSeconds(0.5) },
            "The station did not answer within 0.5 s. Please check the address or try again later." },
        { new StationOptions { Answer = StationAnswer.StatusLineOnly }, new RadioStreamOptions { ConnectTimeout = TimeSpan.FromSeconds(0.5) },
            "The station did not answer within 0.5 s. Please check the address or try again later." },
        { new StationOptions { StallAfterBytes = 8 * 1024 }, new RadioStreamOptions { ReadTimeout = TimeSpan.FromSeconds(0.5) },
            "The station stopped sending for 0.5 s. Please try again later or choose another station." },
        { new StationOptions { ErrorStatus = 404 }, new RadioStreamOptions(),
            "The station answered 404 (NotFound). Please check the address." },
        { new StationOptions { Answer = StationAnswer.HeadersOnly }, new RadioStreamOptions(),
            "The station closed the stream after 0 KB, before the buffer was full. Please try again later or choose another station." },
        { new StationOptions { Body = "<html><body>Radio</body></html>"u8.ToArray(), Headers = new Dictionary<string, string?> { ["Content-Type"] = "text/html" } },
            new RadioStreamOptions(), "The address serves a web page, not an audio stream. Please use the stream's own address." },
        { new StationOptions { Body = new byte[40 * 1024], Headers = new Dictionary<string, string?> { ["Content-Type"] = "audio/mpeg" } },
            new RadioStreamOptions { BufferSize = 32 * 1024 }, "No MP3 audio was found in the first 40 KB of the stream. Please choose another station." },
        { new StationOptions { Headers = new Dictionary<string, string?> { ["Content-Type"] = "audio/mp4" } }, new RadioStreamOptions(),
            "The station sends MP4 audio, which cannot be played. Please choose another station." },
        { new StationOptions { Prelude = Id3v2.Tag(3 * 1024 * 1024 - 10) }, new RadioStreamOptions(),
            "The stream starts with a tag of 3072 KB, more than the 1984 KB that can be skipped. Please choose another station." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_stream_that_cannot_start_fails_with_its_reason(StationOptions station, RadioStreamOptions options, string reason)
    {
        // Copies the row's options one by one onto a station that has a song to send. An option
        // not listed here is lost, so a new row that uses another one needs it added.
        using var server = StationServer.Start(new StationOptions
        {
            Files = Files("song-a.mp3"), Answer = station.Answer, StallAfterBytes = station.StallAfterBytes, ErrorStatus = station.ErrorStatus,
            Body = station.Body, Headers = station.Headers, Prelude = station.Prelude
        });

        // WaitAsync turns a start that hangs into a TimeoutException, which fails the assertion
        // instead of blocking the test run.
        var failure = await Assert.ThrowsAsync<RadioStreamException>(() => RadioStream.OpenAsync(server.Url, options).WaitAsync(Patience));

        Assert.Equal(reason, failure.Message);
    }

    // A burst of a second and a half of audio, then a trickle: the 64 KiB byte buffer never fills.
    [Theory]
    [InlineData("song-a.mp3|song-b.mp3", 28, 44100)]
    [InlineData("song-a.ogg|song-b.ogg", 28, 44100)]
    [InlineData("song-a.opus|song-b.opus", 28, 48000)]
    [InlineData("song-a.flac|song-b.flac", 40, 44100)]
    [InlineData("song-a.oga|song-b.oga", 40, 44100)]
    [InlineData("aac/sine-44k-128.aac|aac/sine-44k-128.aac", 28, 44100)]
    public async Task A_start_after_a_second_plays_what_the_burst_brought_without_waiting_for_the_byte_buffer(string files, int burstKiB, int rate)
    {
        // At 0.02 of the bitrate a 128 kbit/s station sends about 320 bytes a second. The 36 KiB
        // missing from the byte buffer after a burst of 28 KiB would take nearly two minutes, far
        // beyond Patience.
        using var server = StationServer.Start(new StationOptions { Files = Files(files.Split('|')), BurstBytes = burstKiB * 1024, Speed = 0.02 });

        await using var stream = await RadioStream.OpenAsync(server.Url, new RadioStreamOptions { StartAfterSeconds = 1 }).WaitAsync(Patience);

        Assert.Equal(RadioStreamState.Playing, stream.State);
        Assert.Equal(rate, stream.SampleRate);
    }

    [Theory]
    [InlineData(-0.5)]
    [InlineData(double.NaN)]
    public void A_negative_or_missing_start_after_seconds_is_refused(double seconds)
    {
        // Open throws in the call itself, so no station has to listen at this address. NaN needs
        // its own row because each ordering comparison with it is false, so a plain test for below
        // zero would let it through.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => RadioStream.Open("http://127.0.0.1:9/", new RadioStreamOptions { StartAfterSeconds = seconds }));
        Assert.Equal("StartAfterSeconds", error.ParamName);
    }

    [Fact]
    public async Task A_station_that_trickles_is_given_up_within_the_start_bound()
    {
        // With no burst the station does send, but so slowly that the time without data is not
        // what ends the start; the bound on the whole start has to.
        using var server = StationServer.Start(new StationOptions { Files = Files("song-a.mp3"), BurstBytes = 0, Speed = 0.02 });
        var options = new RadioStreamOptions { BufferSize = 32 * 1024, ConnectTimeout = TimeSpan.FromSeconds(1) };

        var failure = await Assert.ThrowsAsync<RadioStreamException>(() => RadioStream.OpenAsync(server.Url, options).WaitAsync(Patience));

        // The amount and the seconds depend on timing, so they are matched as digits while the
        // rest of the text is fixed.
        Assert.Matches(@"^The station sent \d+ KB in \d+ s, too slow to start playing \(at least 1 KB/s are needed\)\. Please try again later or choose another station\.$", failure.Message);
    }

    [Fact]
    public async Task A_station_that_is_not_there_fails_saying_it_could_not_be_reached()
    {
        int port;
        // Port 0 lets the system choose a free port. The listener is closed at the end of this
        // block, so a connection to that port is then refused rather than left unanswered.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }

        var failure = await Assert.ThrowsAsync<RadioStreamException>(() => RadioStream.OpenAsync("http://127.0.0.1:" + port + "/").WaitAsync(Patience));

        Assert.Equal("The station could not be reached (ConnectionRefused). Please check the address or try again later.", failure.Message);
    }

    /// <summary>
    /// The points in a stream's life at which the test below disposes it.
    /// </summary>
    public enum Phase
    {
        Connecting,
        Buffering,
        Playing,
    }

    [Theory]
    [InlineData(Phase.Connecting)]
    [InlineData(Phase.Buffering)]
    [InlineData(Phase.Playing)]
    public void Dispose_stops_the_reader_and_the_worker_in_every_phase(Phase phase)
    {
        // Never keeps the stream connecting. A stall after 8 KiB leaves it buffering, as that is
        // less than the byte buffer needs. The playing case has neither.
        using var server = StationServer.Start(new StationOptions
        {
            Files = Files("song-a.mp3"), Answer = phase == Phase.Connecting ? StationAnswer.Never : StationAnswer.Stream,
            StallAfterBytes = phase == Phase.Buffering ? 8 * 1024 : null
        });
        // Open returns before the stream has started, which OpenAsync would not do, so the two
        // earlier phases can be caught.
        var stream = RadioStream.Open(server.Url);
        // An accepted connection shows that the reader is at work. For Playing the test has to
        // read, since FramesRead does not move by itself.
        var reached = phase switch
        {
            Phase.Connecting => WaitFor(() => server.ConnectionsAccepted > 0, Patience),
            Phase.Buffering => WaitFor(() => stream.State == RadioStreamState.Buffering, Patience),
            _ => ReadUntil(stream, () => stream.FramesRead > 0, Patience),
        };
        Assert.True(reached);

        stream.Dispose();

        // Both must end within two seconds, also when the reader was waiting for a station that
        // sends nothing.
        Assert.True(WaitFor(() => !stream.IsReaderAlive && !stream.IsWorkerAlive, TimeSpan.FromSeconds(2)));
        var block = new float[512];
        // Filled with ones so that a Read which leaves the block untouched is told apart from one
        // that writes silence. After Dispose, Read must still work and give zeros.
        Array.Fill(block, 1f);
        stream.Read(block);
        Assert.All(block, s => Assert.Equal(0f, s));
    }

    [Fact]
    public async Task Read_allocates_nothing_and_never_waits_for_the_station()
    {
        using var silent = StationServer.Start(new StationOptions { Files = Files("song-a.mp3"), Answer = StationAnswer.Never });
        using var connecting = RadioStream.Open(silent.Url);
        var block = new float[1024];
        Array.Fill(block, 1f);

        // The full length comes back although no byte has arrived: the missing audio is filled
        // with zeros, so a sound device can go on.
        Assert.Equal(block.Length, connecting.Read(block));
        Assert.All(block, s => Assert.Equal(0f, s));

        using var server = StationServer.Start(new StationOptions { Files = Files("song-a.mp3") });
        await using var stream = await RadioStream.OpenAsync(server.Url);
        // Reads before measuring, so that what happens on first use is not counted.
        for (var i = 0; i < 100; i++)
        {
            stream.Read(block);
        }

        var allocated = ThreadAllocations.During(() =>
        {
            // 2000 blocks of 512 stereo frames are about 23 seconds of audio, asked for without a
            // pause, so the measured reads may also run out of audio and take the silent path.
            for (var i = 0; i < 2000; i++)
            {
                stream.Read(block);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(stream.FramesRead > 0);
    }

    [Fact]
    public void Bad_arguments_name_the_parameter()
    {
        // Assert.Throws accepts the exact type alone, so a subclass such as
        // ArgumentOutOfRangeException would fail for the address, while the buffer size below
        // demands it.
        Assert.Equal("url", Assert.Throws<ArgumentException>(() => RadioStream.Open("ftp://127.0.0.1/")).ParamName);
        Assert.Equal("url", Assert.Throws<ArgumentException>(() => RadioStream.Open("not an address")).ParamName);
        // The name is that of the option, not of the options parameter, so a caller sees which
        // setting was wrong.
        Assert.Equal("BufferSize", Assert.Throws<ArgumentOutOfRangeException>(() =>
            RadioStream.Open("http://127.0.0.1/", new RadioStreamOptions { BufferSize = 100 })).ParamName);
    }
}
