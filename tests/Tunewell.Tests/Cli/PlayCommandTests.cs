using System.Buffers.Binary;
using Tunewell.Cli;
using Tunewell.Station;
using Vantora.Engine.Audio;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

public sealed class PlayCommandTests : CliWorld
{
    [Fact]
    public void TheSineFixtureReachesTheSpeakerAt440Hz()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")] });
        var wav = Path.Combine(folder, "heard.wav");

        var (exit, lines, _) = Invoke("play", server.Url, "--seconds", "2", "--wav", wav);

        Assert.Equal(0, exit);
        // The first four events are compared as a block, so neither a missing one nor another
        // order passes.
        Assert.Equal(["OnPlaybackStart", "OnBufferingStart", "OnBufferingEnd", "OnAudioStart"], lines[..4]);
        Assert.Contains("OnRecordChange Tunewell - Sine 440", lines);
        // This range leaves out the last line, the station description, and takes the two before
        // it.
        Assert.Equal(["OnAudioEnd", "OnPlaybackEnd"], lines[^3..^1]);
        Assert.StartsWith("Station: RadioStation {Name='Tunewell Station'", lines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith("OnErrorInfo", StringComparison.Ordinal));

        var (rate, left) = ReadWavLeft(wav);
        Assert.Equal(AudioSystem.outputSampleRate, rate);
        // A quarter of a second is cut at each end, so that starting and stopping do not disturb
        // the measurement.
        var heard = Audible(left, margin: rate / 4);
        // More than one second must remain; this also rejects the empty array that Audible returns
        // for silence.
        Assert.True(heard.Length > rate, "at least a second of the tone was heard, besides its edges");
        // Half a hertz of tolerance is narrow enough to show a wrong sample rate: 44100 Hz audio
        // played as 48000 Hz would give about 479 Hz.
        Assert.InRange(Frequency(heard, rate), 439.5, 440.5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_password_in_the_address_is_sent_as_basic_authentication_and_never_shown(bool stationUp)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k-128.mp3")] });
        var port = stationUp ? new Uri(server.Url).Port : Shared.ListServer.FreePort();
        using var log = new Vantora.Engine.Platform.MemoryLogSink();

        var (exit, lines, errors) = Invoke("play", "http://alice:s3cretPW@127.0.0.1:" + port + "/ok", "--seconds", "1");

        Assert.Equal(stationUp ? ExitCode.OK : ExitCode.UNREACHABLE, exit);
        var shown = string.Join("\n", lines) + errors + string.Join("\n", log.Entries.Select(e => e.Text));
        Assert.DoesNotContain("s3cretPW", shown, StringComparison.Ordinal);
        Assert.Contains("Url='http://alice:***@127.0.0.1:" + port + "/ok'", lines[^1], StringComparison.Ordinal);
        if (stationUp)
        {
            var authorization = Assert.Single(server.LastRequest!.Headers, h => h.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase)).Value;
            Assert.Equal("Basic " + Convert.ToBase64String("alice:s3cretPW"u8.ToArray()), authorization);
            Assert.Single(log.Entries, e => e.Text.Contains("is sent unencrypted (http)", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains("alice:***@127.0.0.1", errors, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AFailedPlaybackPrintsTheErrorEventOnOneLine()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var (exit, lines, _) = Invoke("play", "http://127.0.0.1:" + port + "/");

        Assert.Equal(ExitCode.UNREACHABLE, exit);
        var error = Assert.Single(lines, l => l.StartsWith("OnErrorInfo ", StringComparison.Ordinal));
        Assert.Contains("\\nCould not read url after 0:00!\\n", error);
        Assert.Equal("OnPlaybackEnd", lines[^2]);
        Assert.StartsWith("Station: RadioStation {", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void ARefusedPlayPrintsTheRefusalAndTheStation()
    {
        var (exit, lines, _) = Invoke("play", "ftp://127.0.0.1/");

        Assert.Equal(ExitCode.USAGE, exit);
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("OnErrorInfo ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("\\nCould not start playback. Please verify the station settings.", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void LegacyPlaybackOfAnOggStationPrintsNoSongs()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k.ogg")] });

        var (exit, lines, _) = Invoke("play", server.Url, "--format", "ogg", "--legacy", "--seconds", "1");

        Assert.Equal(0, exit);
        Assert.Contains("OnAudioStart", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("OnRecordChange", StringComparison.Ordinal));
        Assert.Contains("AudioFormat='OGG'", lines[^1]);
    }

    [Fact]
    public void ProbeShowsTheHeadersAndTheFirstTitles()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Titles = ["Artist A - Song A"],
            MetaInt = 4000,
            Name = "Probe Radio"
        });

        var (exit, lines, _) = Invoke("probe", server.Url, "--titles", "1");

        Assert.Equal(0, exit);
        Assert.Equal("HTTP/1.0 200 OK", lines[0]);
        Assert.Contains("icy-name: Probe Radio", lines);
        Assert.Contains("icy-metaint: 4000", lines);
        Assert.Contains("Title: Artist A - Song A", lines);
        Assert.Equal("Audio: MP3, 44100 Hz, 2 channels", lines[^1]);
    }

    [Theory]
    [InlineData("song-a.opus", "Audio: Opus, 48000 Hz, 2 channels")]
    [InlineData("song-a.oga", "Audio: Ogg FLAC, 44100 Hz, 2 channels")]
    [InlineData("song-a.flac", "Audio: FLAC, 44100 Hz, 2 channels")]
    [InlineData("aac/song-ms-96.aac", "Audio: AAC, 44100 Hz, 2 channels")]
    [InlineData("aac/song-8k-mono-32.aac", "Audio: AAC, 8000 Hz, mono")]
    public void ProbeNamesTheCodecRateAndChannelsItFound(string file, string audio)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture(file)], Headers = new Dictionary<string, string?> { ["Content-Type"] = "audio/mpeg" } });

        var (exit, lines, _) = Invoke("probe", server.Url, "--titles", "0");

        Assert.Equal(0, exit);
        Assert.Contains(audio, lines);
    }

    [Fact]
    public void AFailedPlaybackEndsWithOneSentenceThatNamesTheStation()
    {
        var url = "http://127.0.0.1:" + FreePort() + "/";

        var (exit, _, errors) = Invoke("play", url);

        Assert.Equal(ExitCode.UNREACHABLE, exit);
        Assert.Equal("play: Could not play \"" + url + "\": The station could not be reached (ConnectionRefused). Please check the address or try again later.", Verdict(errors));
        Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), l => l.Contains("could not be reached", StringComparison.Ordinal));
    }

    [Fact]
    public void AWebPageIsRefusedWithTheReason()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("song-a.mp3")],
            Name = "Page Radio",
            Body = "<html><body>Listen!</body></html>"u8.ToArray(),
            Headers = new Dictionary<string, string?> { ["Content-Type"] = "text/html" }
        });

        var (exit, _, errors) = Invoke("play", server.Url, "--seconds", "1");

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Equal("play: Could not play \"" + server.Url + "\": The address serves a web page, not an audio stream. Please use the stream's own address.", Verdict(errors));
    }

    [Fact]
    public void AnOggStationPlaysWithoutAFormat()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("sine440-44k.ogg")] });

        // No --format is passed, so the OGG in the station line must have been found from the
        // stream.
        var (exit, lines, _) = Invoke("play", server.Url, "--seconds", "1");

        Assert.Equal(0, exit);
        Assert.Contains("OnAudioStart", lines);
        Assert.Contains("AudioFormat='OGG'", lines[^1]);
    }

    public static TheoryData<StationAnswer, int, string> ProbeFailures => new()
    {
        { StationAnswer.Never, ExitCode.UNREACHABLE, "probe: the server did not answer within 1 s. Check the address or try again later." },
        { StationAnswer.HeadersOnly, ExitCode.STREAM_ENDED, "probe: the server closed the stream without sending audio. It may be down or not a radio stream; try again later or check the address." },
    };

    [Theory]
    [MemberData(nameof(ProbeFailures))]
    public void ProbeFailsWhenTheServerSendsNoAudio(StationAnswer answer, int code, string verdict)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")], Answer = answer });

        var (exit, _, errors) = Invoke("probe", server.Url, "--seconds", "1");

        Assert.Equal(code, exit);
        Assert.Equal(verdict, Verdict(errors));
    }

    [Fact]
    public void ProbeOfAStationWithoutTitlesSucceedsOnceAudioArrives()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")], MetaInt = 0 });

        var (exit, lines, _) = Invoke("probe", server.Url, "--seconds", "5");

        Assert.Equal(0, exit);
        Assert.Contains("No song titles: the server sends no metadata interval.", lines);
        Assert.Equal("Audio: MP3, 44100 Hz, 2 channels", lines[^1]);
    }

    [Fact]
    public void A_file_on_this_machine_is_pointed_to_serve()
    {
        var file = Fixture("song-a.mp3");

        var (exit, lines, errors) = Invoke("play", file);

        Assert.Equal(ExitCode.USAGE, exit);
        Assert.Empty(lines);
        Assert.Equal("play: '" + file + "' is a file on this machine; serve it as a station with 'tunewell serve " + file + "' and play the address it prints.", Verdict(errors));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("under a file")]
    public void A_wav_file_that_cannot_be_written_ends_with_one_sentence_before_connecting(string where)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")] });
        var blocker = Path.Combine(folder, "taken");
        File.WriteAllText(blocker, "a file");
        var wav = where == "a folder" ? folder : Path.Combine(blocker, "heard.wav");

        var (exit, lines, errors) = Invoke("play", server.Url, "--seconds", "1", "--wav", wav);

        Assert.Equal(ExitCode.CANNOT_WRITE, exit);
        Assert.DoesNotContain("OnPlaybackStart", lines);
        Assert.StartsWith("play: cannot write the WAV file '" + wav + "': ", Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Equal(0, server.ConnectionsAccepted);
    }

    [Fact]
    public void Without_a_sound_device_play_says_once_when_audio_starts_that_it_plays_silently()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")] });
        AudioSystem.RegisterDevice(new NoSoundCard());

        var (exit, _, errors) = Invoke("play", server.Url, "--seconds", "1");

        Assert.Equal(ExitCode.OK, exit);
        Assert.Single(errors.Split(Environment.NewLine), l => l == "play: no sound device could be opened, so the station plays silently (--wav still records it).");
    }

    private sealed class NoSoundCard : IAudioDevice
    {
        public bool TryOpen(int sampleRate, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IAudioOutput? output)
        {
            output = null;
            return false;
        }
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>
    /// Expects 16-bit samples after a 44-byte header, with the channel count at offset 22 and the
    /// rate at 24. A stereo file of 176444 bytes has (176444 - 44) / 4 = 44100 frames.
    /// </summary>
    private static (int Rate, float[] Left) ReadWavLeft(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        var frames = (bytes.Length - 44) / (2 * channels);
        var left = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // A frame takes two bytes for each channel and the left sample comes first; dividing
            // by 32768 maps the range to -1 up to just below 1.
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2 * channels)) / 32768f;
        }

        return (rate, left);
    }

    /// <summary>The samples between the first and last audible one, less <paramref name="margin"/> at each end (the tap records the silence before and after).</summary>
    private static float[] Audible(float[] samples, int margin)
    {
        // When no sample is audible both searches give -1, so with a positive margin the start
        // lies after the end and the result is empty.
        var start = Array.FindIndex(samples, s => Math.Abs(s) > 0.05f) + margin;
        var end = Array.FindLastIndex(samples, s => Math.Abs(s) > 0.05f) - margin;
        return start < end ? samples[start..end] : [];
    }

    /// <summary>The frequency of a steady tone from its rising zero crossings, interpolated between samples.</summary>
    private static double Frequency(float[] samples, int rate)
    {
        // A negative value marks that no crossing was found yet; real positions are never
        // negative.
        double first = -1, last = -1;
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                // A straight line between the two samples gives the crossing: with -0.25 at index
                // 10 and 0.75 at index 11 it lies at 10 + 0.25 = 10.25.
                var at = i - 1 + samples[i - 1] / (samples[i - 1] - samples[i]);
                if (first < 0)
                {
                    first = at;
                }
                else
                {
                    // The first crossing only opens the measurement, so this counts whole periods:
                    // 441 crossings enclose 440.
                    crossings++;
                }

                last = at;
            }
        }

        // Periods divided by seconds: 440 periods over 44100 samples at 44100 Hz give 440 Hz.
        // Without two crossings this is 0 / 0, which is NaN.
        return crossings / ((last - first) / rate);
    }
}
