/*
 * Checks that RadioSampleProvider can feed NAudio's own classes. One test serves an MP3 from a
 * local StationServer, opens it as a RadioStream, pulls float samples through the provider into a
 * temporary WAV file and then reads that file back. The other test hands the provider a stream
 * that has not started and expects the constructor to throw.
 */
using NAudio.Wave;
using Tunewell.Station;
using Xunit;

namespace Vantora.Radio.Streaming.NAudio.Tests;

public class RadioSampleProviderTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    [Fact]
    public async Task A_station_written_through_NAudio_is_a_wav_file_of_its_audio()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")] });
        await using var stream = await RadioStream.OpenAsync(server.Url).WaitAsync(TimeSpan.FromSeconds(20));
        var provider = new RadioSampleProvider(stream);
        var path = Path.Combine(Path.GetTempPath(), "radio-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var block = new float[2048];
            // The writer must be disposed before the file is read back, because disposing it
            // completes the lengths in the WAV header.
            using (var writer = new WaveFileWriter(path, provider.WaveFormat))
            {
                // Two seconds of the buffered start: already cached, so no pacing is needed.
                for (var written = 0; written < 2 * 44100 * 2; written += block.Length)
                {
                    Assert.Equal(block.Length, provider.Read(block));
                    writer.WriteSamples(block, 0, block.Length);
                }
            }

            using var reader = new WaveFileReader(path);
            Assert.Equal((44100, 2, WaveFormatEncoding.IeeeFloat), (reader.WaveFormat.SampleRate, reader.WaveFormat.Channels, reader.WaveFormat.Encoding));
            // Whole blocks overshoot two seconds a little: 87 blocks of 2048 are 178,176 samples,
            // or 89,088 per channel, which is 2.02 seconds.
            Assert.InRange(reader.TotalTime.TotalSeconds, 1.99, 2.1);
            var peak = 0f;
            var samples = reader.ToSampleProvider();
            var read = new float[4096];
            int n;
            while ((n = samples.Read(read)) > 0)
            {
                peak = Math.Max(peak, read.Take(n).Max(Math.Abs));
            }

            Assert.True(peak > 0.05f, "the file holds only silence");
        }
        finally
        {
            // The reader is scoped to the try block, so it has released the file by now.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_stream_that_has_not_started_is_refused_naming_it()
    {
        using var stream = RadioStream.Open("http://127.0.0.1:9/");

        Assert.Equal("stream", Assert.Throws<ArgumentException>(() => new RadioSampleProvider(stream)).ParamName);
    }
}
