using Vantora.Radio.Model.Enum;

namespace Tunewell.Bench.Player;

/// <summary>The committed audio fixtures, copied next to the benchmark assembly.</summary>
internal static class Fixtures
{
    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>Two songs of <paramref name="format"/> that a station plays in turn (44.1 kHz stereo; Opus 48 kHz).</summary>
    public static string[] Songs(AudioFormat format) => format switch
    {
        AudioFormat.MP3 => ["song-a.mp3", "song-b.mp3"],
        AudioFormat.OPUS => ["song-a.opus", "song-b.opus"],
        AudioFormat.FLAC => ["song-a.flac", "song-b.flac"],
        AudioFormat.OGG_FLAC => ["song-a.oga", "song-b.oga"],
        AudioFormat.AAC => ["aac/song-ms-96.aac", "aac/sine-44k-128.aac"],
        _ => ["song-a.ogg", "song-b.ogg"],
    };
}
