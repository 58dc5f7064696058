using System.Text;

namespace Vantora.Radio.Tests.Tool;

/// <summary>
/// Fixture songs made fit to follow one another in one stream. The MP3 decoder takes the frame count
/// of a leading "Info" frame (written by the encoder) as the length of the whole stream and stops
/// after the first song, so the copies leave that frame out.
/// </summary>
public static class Mp3Fixture
{
    private static readonly int[] Mpeg1Layer3Bitrates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg1SampleRates = [44100, 48000, 32000];

    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>Writes a copy of the MPEG-1 fixture <paramref name="name"/> without its Info frame into <paramref name="folder"/>.</summary>
    public static string WithoutInfoFrame(string name, string folder)
    {
        var bytes = File.ReadAllBytes(Path(name));
        var bitrate = Mpeg1Layer3Bitrates[bytes[2] >> 4];
        var sampleRate = Mpeg1SampleRates[(bytes[2] >> 2) & 3];
        var frameLength = (144 * bitrate * 1000 / sampleRate) + ((bytes[2] >> 1) & 1);
        var sideInfo = (bytes[3] >> 6) == 3 ? 17 : 32;
        var tag = Encoding.ASCII.GetString(bytes, 4 + sideInfo, 4);
        if (tag is not ("Info" or "Xing"))
        {
            throw new InvalidOperationException(name + " has no Info frame.");
        }

        var copy = System.IO.Path.Combine(folder, "stream-" + name);
        File.WriteAllBytes(copy, bytes[frameLength..]);
        return copy;
    }
}
