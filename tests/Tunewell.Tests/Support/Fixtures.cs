using Xunit;

namespace Tunewell.Tests.Station;

/// <summary>The committed audio fixtures, copied next to the test assembly.</summary>
internal static class Fixtures
{
    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>
    /// The MP3 frames of a fixture as a station streams them: the file without its ID3v1 tag and
    /// without the encoder's summary frame at the start (the fixtures carry no ID3v2 tag).
    /// </summary>
    public static byte[] Mp3Frames(string name)
    {
        var data = File.ReadAllBytes(Path(name));
        bool tagged = data.Length >= 128 && data.AsSpan(data.Length - 128, 3).SequenceEqual("TAG"u8);
        var frames = tagged ? data[..^128] : data;
        Assert.True(Tunewell.Station.Mp3File.TryParseHeader(frames, out var first));
        var head = frames.AsSpan(0, 64);
        bool summary = head.IndexOf("Info"u8) >= 0 || head.IndexOf("Xing"u8) >= 0;
        return summary ? frames[first.Length..] : frames;
    }

    /// <summary>The first <paramref name="count"/> bytes of the files' audio played one after another in a loop.</summary>
    public static byte[] Looped(IReadOnlyList<byte[]> files, int count)
    {
        var result = new byte[count];
        int at = 0;
        for (int i = 0; at < count; i = (i + 1) % files.Count)
        {
            int n = Math.Min(files[i].Length, count - at);
            files[i].AsSpan(0, n).CopyTo(result.AsSpan(at));
            at += n;
        }

        return result;
    }
}
