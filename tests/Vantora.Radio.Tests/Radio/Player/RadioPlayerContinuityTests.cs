/*
 * Runs the player against a station server on this machine that can drop, stall, send too slowly
 * or too fast, and change titles, and checks what a listener would notice: gaps, wrong audio, late
 * titles and errors. Each test sets the fault in StationOptions, plays through a PlayerRig that
 * steps the engine's frames, and then reads the events the rig recorded and the lines the log sink
 * caught. The tests on joined audio go further and compare the cached bytes, or the samples sent
 * to the speaker, with what an unbroken connection would have given. The small decoders and
 * readers at the end build that reference.
 */
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Xunit;
using static Vantora.Radio.Tests.Player.PlayerRig;

namespace Vantora.Radio.Tests.Player;

/// <summary>Drops, slow servers and titles while a station plays, against the local station.</summary>
public sealed class RadioPlayerContinuityTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public RadioPlayerContinuityTests()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData("close")]
    [InlineData("reset")]
    [InlineData("stall")]
    public void ADropWhilePlayingReconnectsWithoutAGapAndTheSameBytesAsACleanConnection(string fault)
    {
        // A stalled connection stays open and merely sends nothing after 100 KiB, so it takes the
        // 1 s read timeout below to end it; the other two faults end the connection themselves.
        // With one faulty connection, the second one runs on undisturbed.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")],
            Live = true,
            DropAfterBytes = fault == "stall" ? null : 100 * 1024,
            StallAfterBytes = fault == "stall" ? 100 * 1024 : null,
            DropWithReset = fault == "reset",
            FaultyConnections = 1
        });
        using var rig = new PlayerRig(Station(server), p => p.ReadTimeout = 1f);

        rig.PlayFor(1);
        // The fault comes at 100 KiB, so a cache of more than 130 KiB holds bytes from both
        // connections and the join lies inside what is compared below.
        Assert.True(rig.StepUntil(() => server.ConnectionsAccepted == 2 && rig.Player.CachedLength > 130 * 1024, 20), "no reconnect: " + string.Join(", ", rig.Milestones));

        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        // The one buffering start is that of the first connection: the reconnect has to be bridged
        // by audio already in the cache, without a second pause.
        Assert.Single(rig.Named("OnBufferingStart"));
        Assert.Equal(0, rig.Player.SilentCallbacksAfterSound);
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith("Reconnecting to Tunewell Station (attempt 1 of 5) after: ", StringComparison.Ordinal));
        Assert.Contains(log.Texts(LogLevel.Info), t => t.StartsWith("Stream rejoined: ", StringComparison.Ordinal));

        // What a clean connection gives: the station's frames in a row, from where the first body began.
        var cached = rig.Player.CachedStream();
        // The file's last 128 bytes are left out and the rest is repeated three times, so a cached
        // run that passes the end of the file and starts over is still found in one piece.
        var frames = File.ReadAllBytes(Fixture("sine440-44k-128.mp3"))[..^128];
        byte[] looped = [.. frames, .. frames, .. frames];
        var start = looped.AsSpan().IndexOf(cached.AsSpan(0, 4096));
        Assert.True(start >= 0);
        Assert.True(looped.AsSpan(start, cached.Length).SequenceEqual(cached), "the cache is not the station's bytes in a row");
    }

    [Theory]
    [InlineData("song-a.opus", "song-b.opus", AudioFormat.OPUS)]
    [InlineData("song-a.flac", "song-b.flac", AudioFormat.FLAC)]
    [InlineData("song-a.oga", "song-b.oga", AudioFormat.OGG_FLAC)]
    [InlineData("aac/song-ms-96.aac", "aac/sine-44k-128.aac", AudioFormat.AAC)]
    public void ADropWhilePlayingEachFormatReconnectsAndRejoinsWithoutAGap(string first, string second, AudioFormat format)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture(first), Fixture(second)], Live = true, DropAfterBytes = 96 * 1024, FaultyConnections = 1
        });
        using var rig = new PlayerRig(Station(server, format));

        rig.PlayFor(1);
        // The log line marks the moment the new connection's bytes were fitted to the old ones;
        // the extra second after it gives a bad join time to show up as an error, a pause or a
        // silent callback.
        Assert.True(rig.StepUntil(() => log.Texts(LogLevel.Info).Any(t => t.StartsWith("Stream rejoined", StringComparison.Ordinal)), 20),
            "no rejoin: " + string.Join(", ", rig.Milestones));
        rig.StepFor(1);

        Assert.True(!rig.Has("OnErrorInfo"), string.Join(NL, rig.Named("OnErrorInfo").Select(e => e.Text)));
        Assert.Single(rig.Named("OnBufferingStart"));
        Assert.Equal(0, rig.Player.SilentCallbacksAfterSound);
        Assert.True(rig.Player.isAudioPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADropHeardThroughTheSpeakerIsTheSameAudioAsACleanConnection(bool reset)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")],
            Live = true,
            DropAfterBytes = 100 * 1024,
            DropWithReset = reset,
            FaultyConnections = 1
        });
        using var rig = new PlayerRig(Station(server));
        var path = Path.Combine(Path.GetTempPath(), "tunewell-join-" + Guid.NewGuid().ToString("N") + ".wav");
        var tap = AudioSystem.AttachTap(path);
        try
        {
            // 100 KiB of the first connection is 6.4 s of audio: play well past the join.
            rig.PlayFor(8.5);
            // 100 KiB is 102400 / 16000 = 6.4 s, so 8.5 s of play needs the second connection, and
            // a third would mean that it failed too.
            Assert.Equal(2, server.ConnectionsAccepted);
            Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
            // The tap is detached before its file is read, so that the recording is complete. The
            // call in the finally block covers a failed assertion above; on the normal path the
            // tap is thus detached twice.
            AudioSystem.DetachTap(tap);

            // A clean connection's audio: the station's frames in a row from where the first body
            // began, through the decoder from the same start.
            var cached = rig.Player.CachedStream();
            var frames = File.ReadAllBytes(Fixture("sine440-44k-128.mp3"))[..^128];
            byte[] looped = [.. frames, .. frames, .. frames];
            var from = looped.AsSpan().IndexOf(cached.AsSpan(0, 4096));
            Assert.True(from >= 0);
            var clean = DecodeMp3(looped[from..(from + cached.Length)]);
            var heard = ReadWav(path);

            // The recording may begin with silence from before the playback, and the decoder has
            // its own quiet start, so both are lined up at their first audible sample. From there
            // one index serves both arrays.
            var heardStart = FirstSound(heard);
            var cleanStart = FirstSound(clean);
            var compared = Math.Min(heard.Length - heardStart, clean.Length - cleanStart);
            // 8 * 44100 * 2 = 705600 samples are 8 s of stereo, which is past the join at 6.4 s; a
            // shorter recording could match without having reached it.
            Assert.True(compared > 8 * 44100 * 2, "only " + compared / 88200.0 + " s were heard");
            for (var i = 0; i < compared; i++)
            {
                // The recording has 16 bits, which cannot hold a decoded peak beyond full scale,
                // so the reference is clamped first. The remaining tolerance is two steps of
                // 16-bit rounding.
                var expected = Math.Clamp(clean[cleanStart + i], -1f, 1f);
                Assert.True(Math.Abs(heard[heardStart + i] - expected) <= 2f / 32768f,
                    "the speaker's audio differs from a clean connection's at " + (i / 2) / 44100.0 + " s");
            }
        }
        finally
        {
            AudioSystem.DetachTap(tap);
            File.Delete(path);
        }
    }

    [Fact]
    public void A_reconnect_names_the_address_when_the_station_has_no_name()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")], Name = "", Live = true, DropAfterBytes = 100 * 1024, FaultyConnections = 1
        });
        using var rig = new PlayerRig(new RadioStation("", server.Url, AudioFormat.MP3));

        rig.PlayFor(1);
        Assert.True(rig.StepUntil(() => server.ConnectionsAccepted == 2, 20), "no reconnect: " + string.Join(", ", rig.Milestones));

        // With an empty station name the warning has to fall back to the address, or the line
        // would not say which station it speaks of.
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith("Reconnecting to " + server.Url + " (attempt 1 of 5) after: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AStationThatStaysAwayEndsThePlaybackAfterBoundedAttemptsAndTheCachedAudio()
    {
        // There is no using here, because the server is disposed in the middle of the test: from
        // then on new connections find nobody listening, and all five attempts fail.
        var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")] });
        var station = Station(server);
        using var rig = new PlayerRig(station);
        rig.PlayFor(0.5);
        server.Dispose();

        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd"), 30), string.Join(", ", rig.Milestones));

        var error = rig.Named("OnErrorInfo").Single();
        Assert.Contains("The connection to the station was lost and 5 attempts to reconnect failed: The station could not be reached", error.Text);
        // One warning for each attempt: fewer would mean it gave up early, more that the limit
        // does not hold.
        Assert.Equal(5, log.Texts(LogLevel.Warning).Count(t => t.StartsWith("Reconnecting to Tunewell Station (attempt ", StringComparison.Ordinal)));

        // All that arrived was heard first (128 kbit/s: 16 000 bytes a second), less the decoder's last frames.
        var received = station.TotalDataSize / 16000f;
        Assert.True(error.PlayTime > received - 0.5f, "heard " + error.PlayTime + " s of " + received + " s received");
    }

    [Fact]
    public void WithReconnectingOffAResetEndsThePlaybackOnlyAfterTheCachedAudio()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")],
            DropAfterBytes = 100 * 1024,
            DropWithReset = true
        });
        using var rig = new PlayerRig(Station(server), p => p.Reconnect = false);

        // The 30 s are far longer than the 6.4 s of audio the server sends, so the cache has run
        // out and the error has been raised by the time this returns.
        rig.PlayFor(30);

        var error = rig.Named("OnErrorInfo").Single();
        Assert.Contains("Could not read url after ", error.Text);

        // 100 KiB at 128 kbit/s is 6.4 s of audio, all of it heard before the error.
        Assert.True(error.PlayTime > 5.5f, "the error came after " + error.PlayTime + " s of audio");
        Assert.Equal(1, server.ConnectionsAccepted);
    }

    [Fact]
    public void AServerAtNineTenthsOfItsBitratePausesToBufferAndPlaysOn()
    {
        // The station sends about 14400 bytes a second while 16000 are played, so it loses 1600 a
        // second. A lead of 16 KiB is used up after about 10 s, well within the 30 s waited for
        // below.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], Speed = 0.9, BurstBytes = 16 * 1024 });
        var station = SmallBuffer(Station(server));
        using var rig = new PlayerRig(station);

        rig.PlayFor(1);
        Assert.True(rig.StepUntil(() => rig.Named("OnBufferingEnd").Count() == 2 || rig.Has("OnPlaybackEnd"), 30), string.Join(", ", rig.Milestones));
        rig.StepFor(0.5);

        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        Assert.True(rig.Player.isAudioPlaying);
        // The milestones before the first sound hold the initial buffering. Once they are skipped,
        // the first buffering event left has to be the start of the pause in the middle of the
        // playback.
        var again = rig.Milestones.SkipWhile(n => n != "OnAudioStart").ToList();
        Assert.Equal("OnBufferingStart", again.First(n => n.StartsWith("OnBuffering", StringComparison.Ordinal)));
        Assert.Equal(1f, rig.Named("OnBufferingProgressUpdate").Last().Value);
    }

    [Fact]
    public void AServerFarFasterThanItsBitrateLapsTheDecoderWhichGoesOnHalfACacheBehindTheWriter()
    {
        // At eight times the bitrate 128000 bytes arrive each second and 16000 are played, so the
        // writer gains 112000 a second and soon overwrites data the decoder has not read. The
        // decoder then has to find a frame again, which is where the warning awaited below comes
        // from.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], Speed = 8 });
        using var rig = new PlayerRig(Station(server), p => p.CacheStreamSize = 128);

        rig.PlayFor(1);
        Assert.True(rig.StepUntil(() => log.Texts(LogLevel.Warning).Any(t => t.Contains("damaged MP3 data skipped", StringComparison.OrdinalIgnoreCase)) || rig.Has("OnPlaybackEnd"), 20),
            string.Join(", ", rig.Milestones));
        var heard = rig.Player.MaxLevel;
        rig.StepFor(1);

        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        Assert.True(rig.Player.isAudioPlaying);
        Assert.True(heard > 0f);
    }

    [Fact]
    public void AServerAtHalfItsBitrateEndsWithTheStationTooSlow()
    {
        // 8000 bytes arrive each second for the 16000 that are played, so a 16 KiB lead lasts
        // about 2 s. Here the playback has to end, and with the reason: the error speaks of the
        // station's speed, not of missing data.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], Speed = 0.5, BurstBytes = 16 * 1024 });
        var station = SmallBuffer(Station(server));
        using var rig = new PlayerRig(station);

        rig.PlayFor(1);
        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd"), 30), string.Join(", ", rig.Milestones));

        var error = rig.Named("OnErrorInfo").Single().Text!;
        Assert.Contains("% of real time, too slow to play without pauses.", error);
        Assert.DoesNotContain("No more data", error);
    }

    [Fact]
    public void ATitleRepeatedInEveryBlockIsAnnouncedOnceAndDoesNotRestartItsCountdown()
    {
        // A metadata block after each 4000 bytes is about four a second at 16000 bytes a second,
        // and with RepeatTitles each carries the current title. Without a check for repeats each
        // block would announce the song again.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")],
            Titles = ["Artist A - Song A"],
            MetaInt = 4000,
            RepeatTitles = true
        });
        using var rig = new PlayerRig(Station(server));

        rig.PlayFor(1);
        server.SetTitle("Artist B - Song B");
        Assert.True(rig.StepUntil(() => rig.Named("OnRecordChange").Any(e => e.Text == "Artist B - Song B"), 15));
        rig.StepFor(0.5);

        Assert.Equal(["Artist A - Song A", "Artist B - Song B"], rig.Named("OnNextRecordChange").Select(e => e.Text).Take(2));
        Assert.Equal(["Artist A - Song A", "Artist B - Song B"], rig.Named("OnRecordChange").Select(e => e.Text).Take(2));
        var countdown = rig.Named("OnNextRecordDelayUpdate").Where(e => e.Text == "Artist B - Song B").Select(e => e.Value).ToList();
        Assert.True(countdown.Count > 5);
        // Sorting changes nothing only if the delay never rises from one update to the next; a
        // countdown restarted by a repeated title would jump up. The count above keeps a list of
        // one or two values from passing by chance.
        Assert.Equal(countdown.OrderDescending(), countdown);
    }

    [Fact]
    public void TitlesAnnouncedFasterThanTheCachePlaysAreHeardInOrder()
    {
        // The burst of 96 KiB is about 6 s of audio, so both later titles arrive while older audio
        // still waits to be heard. The two files share one title, so that going from one to the
        // other adds no change of its own.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3"), Fixture("song-b.mp3")],
            Titles = ["Live - One", "Live - One"],
            MetaInt = 4000,
            BurstBytes = 96 * 1024
        });
        var station = SmallBuffer(Station(server));
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.2);
        server.SetTitle("Live - Two");
        // Three is set only after Two has been announced; set at once, it could replace Two on the
        // server before any metadata block had carried it.
        Assert.True(rig.StepUntil(() => rig.Named("OnNextRecordChange").Any(e => e.Text == "Live - Two"), 10));
        server.SetTitle("Live - Three");
        Assert.True(rig.StepUntil(() => rig.Named("OnRecordChange").Any(e => e.Text == "Live - Three"), 20), string.Join(", ", rig.Named("OnRecordChange").Select(e => e.Text)));

        Assert.Equal(["Live - One", "Live - Two", "Live - Three"], rig.Named("OnRecordChange").Select(e => e.Text));
        var two = rig.Named("OnRecordChange").Single(e => e.Text == "Live - Two");
        Assert.True(two.PlayTime > 3f, "Two was heard after the cached audio before it, at " + two.PlayTime + " s");
    }

    [Fact]
    public void ASongChangeIsRaisedWhenItsFirstSampleIsHeardEvenWhenTheListedBitrateIsWrong()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3"), Fixture("song-b.mp3")],
            Titles = ["Artist A - Song A", "Artist B - Song B"],
            MetaInt = 1000
        });

        // The list says 64 kbit/s; the stream's frames say 128: counting bytes at the listed rate would be seconds late.
        var station = Station(server);
        station.Bitrate = 64;
        using var rig = new PlayerRig(station);
        var heardAtChange = -1L;
        // The position is taken inside the event, in samples heard, so the frames stepped
        // afterwards do not add to it. The handler is attached before the playback starts and so
        // cannot miss the change.
        rig.Player.OnRecordChange += (_, r) =>
        {
            if (r.StreamTitle == "Artist B - Song B")
            {
                heardAtChange = rig.Source.timeSamples;
            }
        };

        rig.PlayFor(0.2);
        Assert.True(rig.StepUntil(() => heardAtChange >= 0, 15), string.Join(", ", rig.Named("OnRecordChange").Select(e => e.Text)));

        // Song B's first sample: every frame of song A after its Info frame decodes to 1152 samples.
        var songB = (Mp3Frames(Fixture("song-a.mp3")) - 1) * 1152L;

        // The title comes in the metadata block after the boundary (1000 bytes: 63 ms) and is looked at once a frame.
        var late = (heardAtChange - songB) / 44100.0;
        // A negative value is a title shown too early. The range allows 882 samples before song
        // B's first one and 8820 after it, which leaves room for the 63 ms of metadata delay and
        // some frames.
        Assert.InRange(late, -0.02, 0.2);
    }

    // Titles come over ICY where icyTitles says so, else from the stream itself; the first song's length in seconds.
    [Theory]
    [InlineData("song-a.ogg", "song-b.ogg", AudioFormat.OGG, false, 6.0)]
    [InlineData("song-a.opus", "song-b.opus", AudioFormat.OPUS, false, 3.0)]
    [InlineData("song-a.oga", "song-b.oga", AudioFormat.OGG_FLAC, false, 3.0)]
    [InlineData("song-a.flac", "song-b.flac", AudioFormat.FLAC, true, 3.0)]
    [InlineData("aac/song-ms-96.aac", "aac/sine-44k-128.aac", AudioFormat.AAC, true, 1.54)]
    public void EachFormatShowsEachSongsTitleWhenItIsHeard(string first, string second, AudioFormat format, bool icyTitles, double firstSeconds)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture(first), Fixture(second)], Titles = icyTitles ? ["Artist A - Song A", "Artist B - Song B"] : [], BurstBytes = 256 * 1024,
            // An ICY title comes in the first metadata block after its song began: at most 1024 bytes late.
            MetaInt = icyTitles ? 1024 : null
        });
        var station = Station(server, format);
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.5);
        Assert.True(rig.StepUntil(() => rig.Named("OnRecordChange").Count() == 2, 15));

        var changes = rig.Named("OnRecordChange").ToList();
        Assert.Equal(["Artist A - Song A", "Artist B - Song B"], changes.Select(e => e.Text));
        // The first title belongs to the first sound. The second is measured against the first
        // song's length: for 6.0 s it has to come between 5.5 and 6.6 s of play time.
        Assert.InRange(changes[0].PlayTime, 0f, 0.2f);
        // B's title comes with its first samples.
        Assert.InRange(changes[1].PlayTime, firstSeconds - 0.5, firstSeconds + 0.6);
        Assert.Equal(["Artist A - Song A", "Artist B - Song B"], station.PlayedRecords.Select(r => r.StreamTitle));
        Assert.Equal(format, station.Format);
    }

    /// <summary>
    /// Decodes from the first audio frame, found by the same search the sync tests use, to the end
    /// of the stream. The bytes must hold such a frame within the search limit: a start of -1 makes
    /// the MemoryStream constructor throw.
    /// </summary>
    private static float[] DecodeMp3(byte[] stream)
    {
        var start = Mp3Sync.FindAudioStart(stream.AsSpan(0, Math.Min(stream.Length, Mp3Sync.SEARCH_LIMIT)), out _);
        using var decoder = new NLayer.MpegFile(new MemoryStream(stream, start, stream.Length - start));
        var samples = new List<float>();
        var block = new float[4096];
        int n;
        while ((n = decoder.ReadSamples(block, 0, block.Length)) > 0)
        {
            samples.AddRange(block.AsSpan(0, n));
        }

        return [.. samples];
    }

    /// <summary>
    /// Skips the fixed-size header and scales each 16-bit sample by 1/32768, so 16384 becomes 0.5
    /// and -32768 becomes -1. The channels stay interleaved, as they are in the decoder's output.
    /// </summary>
    private static float[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path).AsSpan(WavHeader.SIZE);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes.Slice(i * 2, 2)) / 32768f;
        }

        return samples;
    }

    /// <summary>
    /// Gives the index of the first sample louder than 1% of full scale, or -1 when there is none.
    /// </summary>
    private static int FirstSound(float[] samples) => Array.FindIndex(samples, x => Math.Abs(x) > 0.01f);

    /// <summary>
    /// Goes from header to header by each frame's length and stops at the first place where no
    /// header can be read. The encoder's Info frame is counted as well, so a caller that wants
    /// audio frames subtracts it.
    /// </summary>
    private static int Mp3Frames(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var frames = 0;
        for (var at = 0; Mp3FrameHeader.TryRead(bytes.AsSpan(at), out var header); at += header.Length)
        {
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// Changes the station it is given and returns the same object, so that the call can wrap the
    /// station's creation.
    /// </summary>
    private static RadioStation SmallBuffer(RadioStation station)
    {
        station.BufferSize = 16;
        station.ChunkSize = 4;
        return station;
    }
}
