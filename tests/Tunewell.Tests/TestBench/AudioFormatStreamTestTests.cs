/*
 * Runs AudioFormatStreamTest against a local station or a file URL and judges it by its log and
 * its audio source. Create puts both components on one object but steps no frame itself, so a test
 * can still change settings before the inherited StepUntil runs. The log and the data folder come
 * from BenchWorld too.
 */
using System.Globalization;
using Tunewell.Station;
using Tunewell.Tests.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class AudioFormatStreamTestTests : BenchWorld
{
    private const int NoPacing = 4 * 1024 * 1024;

    [Fact]
    public void AFiniteStreamIsDownloadedWholeThenPlayedAsAClip()
    {
        var song = Fixtures.Mp3Frames("song-a.mp3");
        // The drop after exactly song.Length bytes turns the station's stream into a finite one,
        // and the last reported count must equal that length.
        using var station = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("song-a.mp3")], BurstBytes = NoPacing, DropAfterBytes = song.Length,
        });
        var (_, source) = Create(station.Url);

        StepUntil(() => source.isPlaying, "the clip playing");

        var info = log.Texts(LogLevel.Info);
        // The number of progress lines varies with timing, so only the first three and the last
        // two entries are pinned.
        Assert.Equal(["Start called", "play started", "Start finished"], info.Take(3));
        Assert.Equal(["AC defined", "Should play"], info.TakeLast(2));
        var counts = info.Where(t => t.StartsWith("Bytes downloaded: ", StringComparison.Ordinal))
            .Select(t => long.Parse(t["Bytes downloaded: ".Length..], CultureInfo.InvariantCulture)).ToArray();
        Assert.NotEmpty(counts);
        // Comparing the counts with their sorted copy shows that they never fall; repeats are
        // allowed.
        Assert.Equal(counts.Order(), counts);
        Assert.Equal(song.Length, counts[^1]);
        Assert.Equal(44100, source.clip!.frequency);
        Assert.Equal(2, source.clip.channels);
    }

    [Fact]
    public void ALiveStreamIsCutAtTheDownloadLimit()
    {
        using var station = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3"), Fixtures.Path("song-b.mp3")], BurstBytes = 64 * 1024 });
        var (test, source) = Create(station.Url);
        // The station has no drop point here, so the limit has to end the download. The 64 KiB
        // burst already exceeds it, yet the final count must be exactly 40000.
        test.MaxDownloadBytes = 40000;

        StepUntil(() => source.isPlaying, "the clip playing");

        Assert.Equal("Bytes downloaded: 40000", log.Texts(LogLevel.Info).Last(t => t.StartsWith("Bytes downloaded: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void AFailedDownloadEndsTheTestWithAWarningAndNoClip(int status)
    {
        using var station = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], ErrorStatus = status });
        var (_, source) = Create(station.Url);

        StepUntil(() => log.Texts(LogLevel.Warning).Count > 0, "the warning");

        // Only the start is compared, which leaves the wording after the status code open; Single
        // also demands that there is just one warning.
        Assert.StartsWith("Could not download '" + station.Url + "': HTTP/1.1 " + status, log.Texts(LogLevel.Warning).Single(), StringComparison.Ordinal);
        Assert.DoesNotContain("AC defined", log.Texts(LogLevel.Info));
        Assert.Null(source.clip);
    }

    [Fact]
    public void ADownloadThatIsNoMp3IsNotPlayed()
    {
        var file = Path.Combine(dataRoot, "noise.mp3");
        // The values run from 0 to 12, so the 0xFF byte that begins an MP3 frame never occurs.
        File.WriteAllBytes(file, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 13)).ToArray());
        var (_, source) = Create(new Uri(file).AbsoluteUri);

        StepUntil(() => log.Texts(LogLevel.Warning).Count > 0, "the warning");

        // Unlike after a failed download, the clip stage is reached here; the content is turned
        // down after it.
        Assert.Contains("AC defined", log.Texts(LogLevel.Info));
        Assert.Equal("The download from '" + new Uri(file).AbsoluteUri + "' holds no MP3 audio.", log.Texts(LogLevel.Warning).Single());
        Assert.False(source.isPlaying);
    }

    private static (AudioFormatStreamTest Test, AudioSource Source) Create(string url)
    {
        var gameObject = new GameObject("audio format");
        var source = gameObject.AddComponent<AudioSource>();
        // With automatic play off, isPlaying turns true only when something starts the source
        // explicitly.
        source.playOnAwake = false;
        var test = gameObject.AddComponent<AudioFormatStreamTest>();
        test.Url = url;
        return (test, source);
    }
}
