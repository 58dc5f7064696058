/*
 * Runs a real player against a local station server that misbehaves at the start of a stream, and
 * checks that the player either plays on or ends with a reason the listener can read. A test
 * describes the fault in StationOptions, starts the server, then builds a PlayerRig around a
 * station that points at it. Tests that expect sound go through playFor and assertPlayed; those
 * that expect a refusal call Play, step until OnPlaybackEnd and compare the error text. The
 * captured log is shared by the test and assertPlayed, so an error logged along the way also fails
 * a playback test.
 */
using System.Text;
using Tunewell.Station;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Xunit;
using static Vantora.Radio.Tests.Player.PlayerRig;

namespace Vantora.Radio.Tests.Player;

/// <summary>What real servers do to a player at the start of a stream, each served by the local station.</summary>
public sealed class RadioPlayerServerBehaviourTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body. assertPlayed demands that no error was
    /// logged here, and two tests look up the message that proves which path the player took.
    /// </summary>
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each row of a theory.
    /// The override is set after the reset, so the reset cannot undo it.
    /// </summary>
    public RadioPlayerServerBehaviourTests()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(100)]
    [InlineData(187)]
    [InlineData(417)]
    [InlineData(1001)]
    [InlineData(20011)]
    public void ABodyThatStartsInTheMiddleOfAFramePlays(int offset)
    {
        // The 256 KiB burst is larger than the default start buffer of 80 KiB, so playback need
        // not wait for data sent at real-time speed.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")], StartOffset = offset, BurstBytes = 256 * 1024 });

        var (rig, station) = playFor(server, 0.5);

        // The rig comes out of a tuple and so cannot be a using declaration. This block disposes
        // it before the server, which lives until the method ends.
        using (rig)
        {
            assertPlayed(rig);
            Assert.Equal((44100, 2), (station.SampleRate, station.Channels));
        }
    }

    [Fact]
    public void AnId3v2TagBeforeTheInfoFrameIsSkipped()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Prelude = Mp3SyncTests.Id3v2Tag(3000),
            BurstBytes = 256 * 1024
        });

        var (rig, station) = playFor(server, 0.5);

        using (rig)
        {
            assertPlayed(rig);
            Assert.Equal(44100, station.SampleRate);
        }
    }

    // Cover art makes tags larger than the 64 KB a start is searched in; the size is in the tag's header.
    [Theory]
    [InlineData(70 * 1024)]
    [InlineData(100 * 1024)]
    [InlineData(270 * 1000)]
    public void ALeadingTagOfAnySizeIsSkippedWhole(int size)
    {
        // The three tags are 71,680, 102,400 and 270,000 bytes, all above 65,536. The burst of
        // 524,288 bytes still leaves about 254,000 bytes of audio behind the largest one, enough
        // to fill the start buffer at once.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Prelude = Mp3SyncTests.Id3v2Tag(size),
            BurstBytes = 512 * 1024
        });

        var (rig, station) = playFor(server, 0.5);

        using (rig)
        {
            assertPlayed(rig);
            Assert.Equal(44100, station.SampleRate);
        }
    }

    [Fact]
    public void AFlippedBitEveryFewKilobytesDoesNotEndThePlayback()
    {
        // With one flipped bit per 3,000 bytes the stream is damaged many times within the burst
        // alone, so a player that gave up at the first bad frame could not reach the 3 s asked for
        // below.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3"), Fixture("song-b.mp3")], FlipBitEvery = 3000, BurstBytes = 512 * 1024 });

        var (rig, _) = playFor(server, 3);

        using (rig)
        {
            assertPlayed(rig);
            Assert.True(rig.Player.PlayTime >= 3f, "played " + rig.Player.PlayTime + " s");
        }
    }

    [Fact]
    public void ARunOfDamagedBytesIsSkippedAtTheNextConfirmedFrameAndThePlaybackGoesOn()
    {
        // In mid-song (about 3 s in) a run of 0xFF bytes that makes the decoder stop as at the end of the data.
        var song = File.ReadAllBytes(Fixture("song-a.mp3"));
        // Body splices 4,096 bytes of 0xFF between the two halves of the song, so there is intact
        // audio on both sides of the damage.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Body = [.. song.AsSpan(0, song.Length / 2), .. Enumerable.Repeat((byte)0xFF, 4096), .. song.AsSpan(song.Length / 2)],
            Headers = new Dictionary<string, string?> { ["Content-Type"] = "audio/mpeg" }
        });

        // The damage lies about 3 s in, so 4.5 s of play time can only be reached by getting past
        // it.
        var (rig, _) = playFor(server, 4.5);

        using (rig)
        {
            assertPlayed(rig);
            Assert.True(rig.Player.PlayTime >= 4.5f, "played " + rig.Player.PlayTime + " s");
            // Play time alone would not show how the damage was passed; the warning proves that
            // the bytes were skipped on purpose.
            Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("damaged MP3 data skipped (", StringComparison.OrdinalIgnoreCase));
        }
    }

    /// <summary>
    /// Each row sets a single fault and the text it must end with. The 1 s in the texts is the
    /// short time-out the test sets, and the KB figure is what arrived: 20 * 1024 bytes give "20
    /// KB", headers alone give "0 KB".
    /// </summary>
    public static TheoryData<string, StationOptions, string> SilentServers => new()
    {
        { "accepts and never answers", new StationOptions { Answer = StationAnswer.Never }, "The station did not answer within 1 s." },
        { "sends only a status line", new StationOptions { Answer = StationAnswer.StatusLineOnly }, "The station did not answer within 1 s." },
        { "sends headers and closes", new StationOptions { Answer = StationAnswer.HeadersOnly }, "The station closed the stream after 0 KB, before the buffer was full." },
        { "sends a short body and closes", new StationOptions { DropAfterBytes = 20 * 1024 }, "The station closed the stream after 20 KB, before the buffer was full." },
        { "sends a short body and stalls", new StationOptions { StallAfterBytes = 20 * 1024 }, "The station stopped sending for 1 s." },
    };

    [Theory]
    [MemberData(nameof(SilentServers))]
    public void AServerThatLeavesThePlayerWaitingEndsItInBoundedTimeWithTheReason(string behaviour, StationOptions fault, string reason)
    {
        // The row holds only the fault, so its options are copied one by one onto a server that
        // has a song to send. A new row that uses another option must have that option copied here
        // too, or it is silently dropped.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Answer = fault.Answer,
            DropAfterBytes = fault.DropAfterBytes,
            StallAfterBytes = fault.StallAfterBytes
        });
        // Only the time-out under test is short: on a busy machine a connect may take a while.
        var waitsForAnswer = fault.Answer is StationAnswer.Never or StationAnswer.StatusLineOnly;
        // A missing answer falls under ConnectTimeout and a stall in the body under ReadTimeout.
        // The one not under test stays at 10 s, so it cannot end the wait first and put its own
        // reason in the message.
        using var rig = new PlayerRig(Station(server), p =>
        {
            p.ConnectTimeout = waitsForAnswer ? 1f : 10f;
            p.ReadTimeout = waitsForAnswer ? 10f : 1f;
        });

        rig.Player.Play();

        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd"), 10), behaviour + ": still waiting");
        Assert.DoesNotContain("OnAudioStart", rig.Milestones);
        // Single throws unless exactly one error was raised, so a fault reported twice fails as
        // well. The event text may carry more around the reason, while ErrorReason has to begin
        // with it.
        var text = rig.Named("OnErrorInfo").Single().Text!;
        Assert.True(text.Contains(reason, StringComparison.Ordinal), text);
        Assert.StartsWith(reason, rig.Player.ErrorReason);
    }

    /// <summary>
    /// The rows separate the ways a body is recognized. The MP4 body is all zeros, so only its
    /// media type can give it away; the WAV body is announced as audio/mpeg, so only its bytes can;
    /// the playlist is refused for the key method it names.
    /// </summary>
    public static TheoryData<string, string, byte[], string> RefusedBodies => new()
    {
        { "a web page", "text/html; charset=utf-8", "<!DOCTYPE html><html><body>Listen live!</body></html>"u8.ToArray(), "a web page, not an audio stream" },
        { "MP4 by its media type", "audio/mp4", new byte[8 * 1024], "The station sends MP4 audio" },
        { "WAV by its bytes on an MP3 station", "audio/mpeg", Wave(100 * 1024), "The station sends WAV audio" },
        { "an encrypted HLS playlist", "application/vnd.apple.mpegurl",
            "#EXTM3U\n#EXT-X-TARGETDURATION:10\n#EXT-X-KEY:METHOD=AES-128,URI=\"key.bin\"\n#EXTINF:10,\nsegment1.aac\n"u8.ToArray(), "HLS stream is encrypted (EXT-X-KEY METHOD=AES-128)" },
    };

    [Theory]
    [MemberData(nameof(RefusedBodies))]
    public void WhatCannotBePlayedIsRefusedWithAMessageThatNamesIt(string what, string contentType, byte[] body, string reason)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Body = body,
            Headers = new Dictionary<string, string?> { ["Content-Type"] = contentType }
        });
        using var rig = new PlayerRig(Station(server));

        rig.Player.Play();

        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd"), 10), what + ": still waiting");
        Assert.DoesNotContain("OnAudioStart", rig.Milestones);
        Assert.Contains(reason, rig.Named("OnErrorInfo").Single().Text);
    }

    [Fact]
    public void AServerThatTricklesIsGivenUpWithinTheStartBound()
    {
        // At 320 bytes a second the 20 KiB buffer set below would take 64 s to fill. The wait of
        // 15 further down is much shorter, so the end must come from the player giving up and not
        // from a full buffer.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")], BurstBytes = 0, Speed = 0.02 });
        var station = Station(server);
        station.BufferSize = 16;
        station.ChunkSize = 4;
        // 320 bytes a second: below 1 KB/s once 1 s to connect and 3 s of grace have passed.
        using var rig = new PlayerRig(station, p => p.ConnectTimeout = 1f);

        rig.Player.Play();

        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd"), 15), "still waiting");
        Assert.DoesNotContain("OnAudioStart", rig.Milestones);
        // The message states a measured time before this part, which varies from run to run, so
        // the match begins at the unit.
        Assert.Contains("s, too slow to start playing (at least 1 KB/s are needed). Please try again later or choose another station.", rig.Player.ErrorReason);
    }

    /// <summary>
    /// In each row the listed format differs from the one sent, so the station's format can only be
    /// right afterwards if the player took it from the stream and wrote it back.
    /// </summary>
    [Theory]
    [InlineData("song-a.ogg", AudioFormat.MP3, AudioFormat.OGG, 44100)]
    [InlineData("song-a.mp3", AudioFormat.OGG, AudioFormat.MP3, 44100)]
    [InlineData("song-a.opus", AudioFormat.MP3, AudioFormat.OPUS, 48000)]
    [InlineData("song-a.flac", AudioFormat.MP3, AudioFormat.FLAC, 44100)]
    [InlineData("song-a.oga", AudioFormat.OGG, AudioFormat.OGG_FLAC, 44100)]
    [InlineData("aac/song-ms-96.aac", AudioFormat.MP3, AudioFormat.AAC, 44100)]
    public void TheFormatTheServerSendsIsPlayedAndWrittenIntoTheStation(string file, AudioFormat listed, AudioFormat sent, int rate)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture(file)], BurstBytes = 256 * 1024 });
        var station = Station(server, listed);
        station.BufferSize = 16;
        station.ChunkSize = 4;
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.5);

        assertPlayed(rig);
        Assert.Equal(sent, station.Format);
        Assert.Equal(rate, station.SampleRate);
    }

    [Fact]
    public void AStreamWhoseOwnFormatNeedsTheExcludedCodecIsRefused()
    {
        // The station is listed as MP3, which the excluded OGG codec does not rule out. The
        // refusal can therefore come only once the stream has shown its own format.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.ogg")], BurstBytes = 256 * 1024 });
        var station = Station(server, AudioFormat.MP3);
        station.ExcludedCodec = AudioCodec.OGG_NVorbis;
        station.BufferSize = 16;
        station.ChunkSize = 4;
        using var rig = new PlayerRig(station);

        rig.Player.Play();

        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd"), 10));
        Assert.DoesNotContain("OnAudioStart", rig.Milestones);
        // The event text puts more in front of the reason; ErrorReason is the bare reason, hence
        // the exact comparison after this one.
        Assert.EndsWith("Excluded codec matched - can't play station: OGG_NVorbis", rig.Named("OnErrorInfo").Single().Text, StringComparison.Ordinal);
        Assert.Equal("Excluded codec matched - can't play station: OGG_NVorbis", rig.Player.ErrorReason);
    }

    /// <summary>
    /// {dead} and {live} are filled in by the test, since the ports are known only at run time. The
    /// dead address comes first in each list, so the player has to move on to the second. The last
    /// row is a bare list with CRLF line ends and a general media type.
    /// </summary>
    public static TheoryData<string, string, string> Playlists => new()
    {
        { "audio/x-scpls", "[playlist]\nNumberOfEntries=2\nFile1={dead}\nTitle1=Gone\nFile2={live}\nLength2=-1\nVersion=2\n", ".pls" },
        { "audio/x-mpegurl", "#EXTM3U\n#EXTINF:-1,Gone\n{dead}\n#EXTINF:-1,Live\n{live}\n", ".m3u" },
        { "text/plain", "{dead}\r\n{live}\r\n", ".m3u" },
    };

    [Theory]
    [MemberData(nameof(Playlists))]
    public void APlaylistLinkPlaysItsFirstAddressThatPlays(string contentType, string playlist, string extension)
    {
        // Two servers take part: this one sends the music, and the link server below only hands
        // out the playlist that leads here.
        using var live = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")], BurstBytes = 256 * 1024 });
        var dead = "http://127.0.0.1:" + FreePort() + "/";
        var text = playlist.Replace("{dead}", dead).Replace("{live}", live.Url);
        using var link = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Mount = "/listen" + extension,
            Body = Encoding.UTF8.GetBytes(text),
            Headers = new Dictionary<string, string?> { ["Content-Type"] = contentType }
        });
        var station = new RadioStation("Linked", link.Url, AudioFormat.MP3) { BufferSize = 16, ChunkSize = 4 };
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.5);

        assertPlayed(rig);
        // A single connection means that the address was not opened once to try it and then again
        // to play it.
        Assert.Equal(1, live.ConnectionsAccepted);
        Assert.Contains(log.Texts(LogLevel.Info), t => t == "Playlist " + link.Url + " plays " + live.Url);
    }

    /// <summary>A WAV file's bytes as a server that relays a file sends them (silence; only the header has to look right).</summary>
    private static byte[] Wave(int length)
    {
        // Only bytes 0 to 3 and 8 to 15 are written; the size field between them and the rest stay
        // zero. The length must be at least 16, or the second copy throws.
        var bytes = new byte[length];
        "RIFF"u8.CopyTo(bytes);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        return bytes;
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The listener is stopped before the
    /// number is returned, so that a connection to it finds nobody listening.
    /// </summary>
    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Plays the server's stream for the given time and hands the rig over undisposed, so the
    /// caller must dispose it. The station comes back too, because the player writes what it learns
    /// of the stream into it.
    /// </summary>
    private static (PlayerRig Rig, RadioStation Station) playFor(StationServer server, double seconds)
    {
        var station = Station(server);
        var rig = new PlayerRig(station);
        rig.PlayFor(seconds);
        return (rig, station);
    }

    /// <summary>
    /// The checks run from cause to symptom. If no audio started, the first message lists the
    /// milestones and error texts, which tell more than a failed level check would. The level check
    /// catches a playback that runs but decodes to silence.
    /// </summary>
    private void assertPlayed(PlayerRig rig)
    {
        Assert.True(rig.Has("OnAudioStart"), string.Join(", ", rig.Milestones) + " " + string.Join(" | ", rig.Named("OnErrorInfo").Select(e => e.Text)));
        Assert.False(rig.Has("OnErrorInfo"), string.Join(" | ", rig.Named("OnErrorInfo").Select(e => e.Text)));
        Assert.True(rig.Player.MaxLevel > 0.01f, "only silence was heard");
        Assert.Empty(log.Texts(LogLevel.Error));
    }
}
