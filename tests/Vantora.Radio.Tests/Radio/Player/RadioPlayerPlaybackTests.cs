/*
 * Runs the player against a local station server and checks what a listener and a host program
 * would notice: the order of events, titles, statistics, error messages and restarts. A test sets
 * up the server's behaviour through StationOptions, builds a station for its address and drives
 * the player with a PlayerRig, which steps it and records its events. Assertions then read those
 * events, the station's counters, the server's last request and the captured log. The engine state
 * is shared by the process, so the constructor resets it before a test, and counters that outlive
 * a test are compared with a value taken beforehand.
 */
using System.Globalization;
using Tunewell.Station;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;
using Xunit;
using static Vantora.Radio.Tests.Player.PlayerRig;

namespace Vantora.Radio.Tests.Player;

public sealed class RadioPlayerPlaybackTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the messages read here start
    /// empty for that case. Dispose ends the capture afterwards.
    /// </summary>
    private readonly MemoryLogSink log = new();

    public RadioPlayerPlaybackTests()
    {
        Runtime.Reset();
        // Reports a network whatever the machine has, so the outcome does not hang on its real
        // connection; the servers are local anyway.
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose() => log.Dispose();

    [Fact]
    public void AnMp3StationPlaysWithTheEventsInOrderAndCountsItsStatistics()
    {
        using var server = Serve("sine440-44k-128.mp3");
        var station = Station(server);
        using var rig = new PlayerRig(station);
        // These totals belong to the process and not to the station, so other tests may have
        // raised them already. Only the growth from here on is compared.
        var requestsBefore = Context.TotalDataRequests;
        var bytesBefore = Context.TotalDataSize;

        rig.PlayFor(1.5);
        Assert.True(rig.Player.isAudioPlaying);
        Assert.True(BasePlayer.isAnyPlayback);
        Assert.True(BasePlayer.isAnyAudioPlaying);
        // Waits for the end as well, because the last two milestones checked below are raised by
        // stopping.
        rig.StopAndWait();

        var milestones = rig.Milestones;
        Assert.Equal(["OnPlaybackStart", "OnBufferingStart", "OnBufferingProgressUpdate"], milestones[..3]);
        var audioStart = milestones.IndexOf("OnAudioStart");
        // Slices around the start of audio. With OnAudioStart at index 7 this takes items 5 to 7,
        // and the next check takes items 3 and 4, so together with the first three no milestone
        // before the audio goes unchecked.
        Assert.Equal(["OnBufferingProgressUpdate", "OnBufferingEnd", "OnAudioStart"], milestones[(audioStart - 2)..(audioStart + 1)]);
        Assert.All(milestones[3..(audioStart - 2)], name => Assert.Equal("OnBufferingProgressUpdate", name));
        Assert.Equal(["OnAudioEnd", "OnPlaybackEnd"], milestones[^2..]);
        Assert.DoesNotContain("OnErrorInfo", milestones);

        var progress = rig.Named("OnBufferingProgressUpdate").Select(e => e.Value).ToList();
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // Comparing the list with its sorted self proves that progress never falls; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);

        // Each playing frame: play time, record play time, then the countdown or the record change.
        var firstFrame = rig.Events.SkipWhile(e => e.Name != "OnAudioPlayTimeUpdate").Take(3).Select(e => e.Name);
        Assert.Equal(["OnAudioPlayTimeUpdate", "OnRecordPlayTimeUpdate", "OnRecordChange"], firstFrame);

        Assert.Equal(44100, station.SampleRate);
        Assert.Equal(2, station.Channels);
        Assert.Equal(1, station.TotalDataRequests);
        // BufferSize and ChunkSize count in units of 1024 bytes. Playing needs a full buffer, so
        // at least that and one more chunk must have been read by now.
        Assert.True(station.TotalDataSize >= (station.BufferSize + station.ChunkSize) * 1024);
        Assert.Equal(requestsBefore + 1, Context.TotalDataRequests);
        Assert.True(Context.TotalDataSize - bytesBefore >= station.TotalDataSize);
        // The lower bound is the time played; the upper one leaves room for the steps that the rig
        // takes around it.
        Assert.InRange(station.TotalPlayTime, 1.5f, 3f);
        Assert.False(rig.Player.isPlayback);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void TheFirstTitleIsCurrentAtOnceAndALaterOneWhenItsCountdownReachesZero()
    {
        // The burst of 24 KB is larger than the 16 KB buffer and 4 KB chunk set below, 20 KB
        // together, so playback can begin without waiting for the server's steady pace. The small
        // buffer also keeps the wait for the second title short.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Titles = ["Artist A - Song A"],
            MetaInt = 8000,
            BurstBytes = 24 * 1024
        });
        var station = Station(server);
        station.BufferSize = 16;
        station.ChunkSize = 4;
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.5);
        // Changed only once audio is playing, so that the new title arrives behind audio which is
        // already cached.
        server.SetTitle("Artist B - Song B");
        Assert.True(rig.StepUntil(() => rig.Named("OnRecordChange").Any(e => e.Text == "Artist B - Song B"), 15));

        var firstAnnouncement = rig.Named("OnNextRecordChange").First();
        // A delay of 0 means that the title applies at once: there is no earlier song to wait for.
        Assert.Equal(("Artist A - Song A", 0f), (firstAnnouncement.Text, firstAnnouncement.Value));
        Assert.Equal("Artist A - Song A", rig.Named("OnRecordChange").First().Text);

        var announced = rig.Named("OnNextRecordChange").Single(e => e.Text == "Artist B - Song B");
        var changed = rig.Named("OnRecordChange").Single(e => e.Text == "Artist B - Song B");
        Assert.True(announced.Value > 0.1f, "a later title waits for the cached audio ahead of it: " + announced.Value);
        // Keeps the events from the announcement up to the change, so countdown values that belong
        // to another title cannot slip in.
        var countdown = rig.Events.SkipWhile(e => e != announced).TakeWhile(e => e != changed)
            .Where(e => e.Name == "OnNextRecordDelayUpdate").Select(e => e.Value).ToList();
        Assert.NotEmpty(countdown);
        Assert.Equal(countdown.OrderDescending(), countdown);
        // The countdown stops above zero, because the frame that reaches zero raises the record
        // change in place of another delay update.
        Assert.True(countdown[^1] > 0f);

        // The change comes when the song's first sample is heard, which the announced delay foretold
        // to within a frame or so.
        var counted = changed.PlayTime - announced.PlayTime;
        // With an announced delay of 1.2 s, the change must come between 1.15 s and 1.3 s of play
        // time later. The late side is wider since a change can only be noticed on a frame.
        Assert.InRange(counted, announced.Value - 0.05f, announced.Value + 0.1f);
        Assert.Equal(["Artist A - Song A", "Artist B - Song B"], station.PlayedRecords.Select(r => r.StreamTitle));
        Assert.True(station.PlayedRecords[0].Duration > 0f);
        // StepUntil returns as soon as the change is recorded, so the new record's own clock has
        // hardly started.
        Assert.Equal(0f, rig.Player.RecordPlayTime, 0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResponseHeadersReachTheStationOnlyWhenItAllowsIt(bool updateDataAtPlay)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")],
            Name = "Header Radio",
            Genre = "Sine Waves",
            StationUrl = "http://header.radio/",
            Notice = "Notice 2",
            Headers = new Dictionary<string, string?> { ["icy-br"] = "130" }
        });
        // The station gets values that differ from the server's headers, so the two cases cannot
        // pass by coincidence.
        var station = new RadioStation("Own Name", server.Url, AudioFormat.MP3) { Genres = "own", Bitrate = 64, UpdateDataAtPlay = updateDataAtPlay };
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.2);
        Assert.True(rig.Has("OnAudioStart"));

        // Checked outside the branch: the notice and the request count reach the station whether
        // or not it allows updates.
        Assert.Equal("Notice 2", station.ServerInfo);
        Assert.Equal(1, station.TotalDataRequests);
        if (updateDataAtPlay)
        {
            // The icy-br header says 130 yet the station must show 128, so the header's number is
            // not simply copied.
            Assert.Equal(("Header Radio", "Sine Waves", "http://header.radio/", 128), (station.Name, station.Genres, station.Station, station.Bitrate));
        }
        else
        {
            Assert.Equal(("Own Name", "own", null, 64), (station.Name, station.Genres, station.Station, station.Bitrate));
        }

        var request = server.LastRequest!;
        Assert.Equal("1", request.GetHeader("Icy-MetaData"));
        Assert.Equal("WinampMPEG/5.09", request.GetHeader("User-Agent"));
        // The server keeps the request line like a header, with the method as its name: "GET /
        // HTTP/1.1" is found under GET as "/ HTTP/1.1".
        Assert.Equal("/ HTTP/1.1", request.GetHeader("GET"));
    }

    // Each file is 6 s: playing 7.5 s crosses into the second song, which the server sends with
    // its own header frame (MP3) or as a new logical stream (Ogg).
    [Theory]
    [InlineData(AudioFormat.MP3, "song-a.mp3", "song-b.mp3")]
    [InlineData(AudioFormat.OGG, "song-a.ogg", "song-b.ogg")]
    public void AStationPlaysAcrossSongs(AudioFormat format, string first, string second)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture(first), Fixture(second)] });
        var station = Station(server, format);
        using var rig = new PlayerRig(station);

        rig.PlayFor(7.5);

        // The logged errors serve as the failure text, since a bare false would not tell why the
        // audio stopped.
        Assert.True(rig.Player.isAudioPlaying, string.Join(NL, log.Texts(LogLevel.Error)));
        Assert.Equal(Helper.AudioCodecForAudioFormat(format), rig.Player.Codec);
        Assert.Equal(44100, station.SampleRate);
        rig.StopAndWait();
        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
    }

    [Fact]
    public void AnMpeg2StreamIsRefusedWithTheSampleRateMessage()
    {
        using var server = Serve("sine440-22k.mp3");
        var station = Station(server);
        using var rig = new PlayerRig(station);
        // PlayCount is static, so it is noted before playing and must be unchanged at the end,
        // which shows that the audio output was not started.
        var plays = TestRadioPlayer.PlayCount;

        rig.Player.Play();
        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd")));

        // Buffering has to be closed before the error is raised, and the end of playback comes
        // last, so a host that tracks these pairs is not left waiting.
        Assert.Equal(["OnBufferingProgressUpdate", "OnBufferingEnd", "OnErrorInfo", "OnPlaybackEnd"], rig.Milestones[^4..]);
        Assert.DoesNotContain("OnAudioStart", rig.Milestones);
        Assert.DoesNotContain("OnAudioEnd", rig.Milestones);
        const string rates = "Only MP3 with layer 3 specs is supported! MPEG-1 (Audio Layer III) allows the following sample rates: 32kHz, 44.1kHz and 48kHz!";
        var message = station + NL + "Could not play the stream -> Please try another station!" + NL + rates;
        Assert.Equal(message, rig.Named("OnErrorInfo").Single().Text);
        // Two entries in this order: the bare reason first, then the full message that the event
        // carries.
        Assert.Equal([rates, message], log.Texts(LogLevel.Error));
        // The rate is stored on the station even though the stream is refused for it.
        Assert.Equal(22050, station.SampleRate);
        Assert.Equal(plays, TestRadioPlayer.PlayCount);
    }

    [Fact]
    public void StopWhileBufferingEndsTheBufferingWithoutAnError()
    {
        // Without a burst the buffer fills at the server's pace, which leaves time to stop while
        // it is still partly filled.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], BurstBytes = 0 });
        using var rig = new PlayerRig(Station(server));

        rig.Player.Play();
        // A value above 0 shows that data is arriving; the first update is 0 and would prove
        // nothing.
        Assert.True(rig.StepUntil(() => rig.Named("OnBufferingProgressUpdate").Any(e => e.Value > 0f)));
        Assert.True(rig.Player.isBuffering);
        rig.StopAndWait();

        var milestones = rig.Milestones;
        Assert.Equal(["OnBufferingProgressUpdate", "OnBufferingEnd", "OnPlaybackEnd"], milestones[^3..]);
        // Stopping closes the buffering with a final 1, although the buffer did not fill. A
        // progress display therefore ends complete and not stuck halfway.
        Assert.Equal(1f, rig.Named("OnBufferingProgressUpdate").Last().Value);
        Assert.DoesNotContain("OnErrorInfo", milestones);
        Assert.DoesNotContain("OnAudioStart", milestones);
    }

    [Fact]
    public void AStreamThatEndsStopsWithNoMoreDataWhenReconnectingIsOff()
    {
        // At 128 kbit/s, which is 16,000 bytes a second, 120,000 bytes hold about 7.5 s of audio.
        // The stream thus runs out well within the 30 s asked for below.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], DropAfterBytes = 120_000 });
        var station = Station(server);
        using var rig = new PlayerRig(station, p => p.Reconnect = false);

        rig.PlayFor(30);

        // The filter would let OnAudioPlayTimeUpdate through by its prefix, so this list also
        // relies on Milestones leaving out such per-frame events.
        Assert.Equal(["OnAudioStart", "OnAudioEnd", "OnErrorInfo", "OnPlaybackEnd"], rig.Milestones.Where(n => n.StartsWith("OnAudio", StringComparison.Ordinal) || n is "OnErrorInfo" or "OnPlaybackEnd"));
        var info = rig.Named("OnErrorInfo").Single().Text!;
        // The text is cut after "0:0" because the last digit of the time depends on when the data
        // runs out.
        Assert.StartsWith(station.Name + NL + "No more data to read after 0:0", info, StringComparison.Ordinal);
        Assert.EndsWith("! Please restart this station or choose another one.", info, StringComparison.Ordinal);
        // The join has a limit, so a reader that hangs fails the test instead of blocking the run.
        Assert.True(rig.Player.ReaderThread!.Join(TimeSpan.FromSeconds(1)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(404)]
    [InlineData(500)]
    public void AStationThatCannotBeReadFailsWithTheReadMessage(int? status)
    {
        // With a null status no server is started, and the using statement accepts the null. The
        // address then points to a port where nothing listens, so the connection itself fails
        // instead of the answer.
        using var server = status is { } code ? StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], ErrorStatus = code }) : null;
        var station = new RadioStation("Nowhere", server?.Url ?? "http://127.0.0.1:" + FreePort() + "/", AudioFormat.MP3);
        using var rig = new PlayerRig(station);

        rig.Player.Play();
        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd")));

        // The whole sequence is compared here: one update opens the buffering and one closes it,
        // with none between because no audio data arrived.
        Assert.Equal(["OnPlaybackStart", "OnBufferingStart", "OnBufferingProgressUpdate", "OnBufferingProgressUpdate", "OnBufferingEnd", "OnErrorInfo", "OnPlaybackEnd"],
            rig.Milestones);
        var info = rig.Named("OnErrorInfo").Single().Text!;
        Assert.StartsWith(station + NL + "Could not read url after 0:00!" + NL, info, StringComparison.Ordinal);
        if (status != null)
        {
            // A server's refusal must show its status code, such as "404 (", in the message. A
            // failed connection has no code to show.
            Assert.Contains(status + " (", info);
        }

        Assert.Contains(info, log.Texts(LogLevel.Error));
        // A request that brought no stream is not counted.
        Assert.Equal(0, station.TotalDataRequests);
    }

    // An "ICY 200 OK" status line (older servers) and a chunked body (proxies) must not change what is heard.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OddServerAnswersPlayWithTheirTitles(bool icyStatusLine, bool chunked)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")],
            IcyStatusLine = icyStatusLine,
            Chunked = chunked,
            MetaInt = 8000,
            Name = "Odd Radio"
        });
        var station = Station(server);
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.5);

        Assert.True(rig.Player.isAudioPlaying, string.Join(NL, log.Texts(LogLevel.Error)));
        Assert.Equal("Odd Radio", station.Name);
        // No titles are given above, so this one comes from the server's own default for the file.
        // It also shows that the metadata blocks are still found at the right offsets in both
        // kinds of answer.
        Assert.Equal("Sine 440", rig.Player.RecordInfo.Title);
    }

    [Fact]
    public void ARedirectIsFollowed()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], Mount = "/live", RedirectTo = "/live" });
        // Starts at an address other than the mount, so audio can only come after following the
        // redirect.
        var station = new RadioStation("Moved", "http://127.0.0.1:" + server.Port + "/old", AudioFormat.MP3);
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.2);

        Assert.True(rig.Player.isAudioPlaying, string.Join(NL, log.Texts(LogLevel.Error)));
        // The last request is the one made after the redirect, so its path shows where the player
        // ended up.
        Assert.Equal("/live", server.LastRequest!.Path);
    }

    [Theory]
    [InlineData("/old", "The station redirects in a loop (to http://127.0.0.1:PORT/old again). Please check the address or try again later.")]
    [InlineData("file:///etc/passwd", "The station redirects to a local file (file:///etc/passwd); redirects to local files are refused. Please check the address.")]
    public void A_redirect_that_is_not_followed_says_why(string location, string reason)
    {
        // The station is opened at /old, so a redirect to /old leads back to the same address and
        // makes the loop. The other case leaves HTTP altogether.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], Mount = "/live", RedirectTo = location });
        var station = new RadioStation("Moved", "http://127.0.0.1:" + server.Port + "/old", AudioFormat.MP3);
        using var rig = new PlayerRig(station);

        rig.Player.Play();
        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd")));

        // The port is known only once the server runs, while attribute values must be constants,
        // hence the placeholder. The relative "/old" shows up in the message as a full address.
        Assert.EndsWith(NL + reason.Replace("PORT", server.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
            rig.Named("OnErrorInfo").Single().Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AnHttpsStationIsCheckedWithTheProcessWideCertificateCheck()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")], Https = true });
        var station = Station(server);
        using var rig = new PlayerRig(station);

        rig.Player.Play();
        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd")));

        // The test certificate is self-signed: the check refuses it, and the message says so and how to trust it.
        var error = rig.Named("OnErrorInfo").Single().Text;
        Assert.StartsWith(station + NL + "Could not read url after ", error, StringComparison.Ordinal);
        Assert.Contains(NL + "The station's certificate is not trusted (", error, StringComparison.Ordinal);
        Assert.Contains("it may be self-signed, expired or made out for another name. To trust it, add it", error, StringComparison.Ordinal);
        // Delegates are equal when they have the same target and method, so this compares the
        // installed check itself and not merely that one is set.
        Assert.Equal(
            (System.Net.Security.RemoteCertificateValidationCallback)Vantora.Common.Util.BaseHelper.RemoteCertificateValidationCallback,
            Vantora.Engine.Net.CertificatePolicy.ServerCertificateValidation);
    }

    [Fact]
    public void LegacyModePlaysWithoutSongRecords()
    {
        using var server = Serve("sine440-44k-128.mp3");
        var station = Station(server);
        using var rig = new PlayerRig(station, p => p.LegacyMode = true);

        rig.PlayFor(1);

        Assert.True(rig.Player.isAudioPlaying, string.Join(NL, log.Texts(LogLevel.Error)));
        // Without this request header the server sends no titles in the stream, which is why no
        // records appear in the checks below.
        Assert.Null(server.LastRequest!.GetHeader("Icy-MetaData"));
        Assert.Empty(station.PlayedRecords);
        Assert.DoesNotContain("OnRecordChange", rig.Milestones);
        Assert.Equal(string.Empty, rig.Player.RecordInfo.Info);
    }

    [Fact]
    public void OtherAddressFormsGoToThePlainReader()
    {
        using var server = Serve("sine440-44k-128.mp3");
        // Uri turns the fixture's path into a file address, with the escaping and slashes that the
        // platform's paths need.
        var file = new RadioStation("File", new Uri(Fixture("sine440-44k-128.mp3")).AbsoluteUri, AudioFormat.MP3);
        // Only the scheme's case differs from the usual address, yet it takes the other reader.
        var capitals = new RadioStation("Capitals", server.Url.Replace("http://", "HTTP://", StringComparison.Ordinal), AudioFormat.MP3);
        using var fileRig = new PlayerRig(file);
        using var capitalsRig = new PlayerRig(capitals);

        fileRig.PlayFor(0.2);
        capitalsRig.PlayFor(0.2);

        Assert.True(fileRig.Player.isAudioPlaying, string.Join(NL, log.Texts(LogLevel.Error)));
        Assert.Contains("Tunewell is intended for streams and not for files! Please consider using 'Spinwell' instead: " + RadioPlayer.FilePlayerUrl,
            log.Texts(LogLevel.Warning));
        Assert.True(capitalsRig.Player.isAudioPlaying);
        // Only the station in capitals reaches the server, so this request is its own. The missing
        // header is the sign that the plain reader made it.
        Assert.Null(server.LastRequest!.GetHeader("Icy-MetaData"));
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("iso-8859-1")]
    public void TitlesReadTheSameInUtf8AndLatin1(string encoding)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")],
            Titles = ["Café Olé - Crème Brûlée"],
            TitleEncoding = System.Text.Encoding.GetEncoding(encoding)
        });
        var station = Station(server);
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.2);

        // The title is split at " - " into the artist before it and the song after it.
        Assert.Equal(("Café Olé", "Crème Brûlée"), (rig.Player.RecordInfo.Artist, rig.Player.RecordInfo.Title));
    }

    [Fact]
    public void CapturingCopiesEveryDeliveredSampleAsSixteenBitBytes()
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var rig = new PlayerRig(Station(server), p => p.CaptureDataStream = true);

        rig.PlayFor(1);

        var captured = rig.Player.DataStream!;
        Assert.True(captured.Length > 0);
        // Two bytes a sample times two channels makes 4 bytes a frame, and samples are delivered
        // in whole blocks of StreamBlockFrames. A remainder would mean that a block was copied
        // only in part.
        Assert.Equal(0, captured.Length % (2 * 2 * Vantora.Engine.Audio.AudioClip.StreamBlockFrames));
        var bytes = new byte[4096];
        // Reads the newest 4096 bytes, which are 1024 stereo frames; the Position must be set
        // first because the writing has moved on.
        captured.Position = captured.Length - bytes.Length; // a second of audio has lapped the ring's start
        captured.ReadExactly(bytes);
        Assert.Contains(bytes, b => b != 0);
    }

    [Fact]
    public void PassingTheRestartPointRestartsThePlayerOnce()
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var rig = new PlayerRig(Station(server));

        rig.PlayFor(0.2);
        // Jumps the clock to the restart point instead of playing for hours: 48,576 s is 13 h
        // (46,800 s), 29 min (1,740 s) and 36 s, the time in the log line below.
        rig.Player.playTime = 48_576f;
        // Both conditions are needed: the second start is raised before its buffering, so the
        // count alone would be met while no audio is heard yet.
        Assert.True(rig.StepUntil(() => rig.Named("OnPlaybackStart").Count() == 2 && rig.Player.isAudioPlaying));

        // Comparing the whole filtered list also proves that the restart was logged just once.
        Assert.Equal(["+++ RESTART - Point reached: 13:29:36"], log.Texts(LogLevel.Info).Where(t => t.StartsWith("+++", StringComparison.Ordinal)));
        var milestones = rig.Milestones;
        var restart = milestones.IndexOf("OnAudioEnd");
        // The old playback must be closed completely before the new one opens.
        Assert.Equal(["OnAudioEnd", "OnPlaybackEnd", "OnPlaybackStart"], milestones[restart..(restart + 3)]);
        Assert.DoesNotContain("OnErrorInfo", milestones);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. Once the listener is stopped nothing answers
        // there, unless another program takes the port in the meantime.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
