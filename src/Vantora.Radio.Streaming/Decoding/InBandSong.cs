namespace Vantora.Radio.Streaming.Decoding;

/// <summary>A song named inside the audio stream, from the output frame where its first sample is.</summary>
/// <param name="StartFrame">Frames (samples per channel) the decoder had put out before the song's first one.</param>
/// <param name="Artist">The ARTIST comment, or empty.</param>
/// <param name="Title">The TITLE comment, or empty.</param>
public readonly record struct InBandSong(long StartFrame, string Artist, string Title)
{
    /// <summary>"Artist - Title", or whichever of the two the stream named.</summary>
    public string Name => Artist.Length == 0 ? Title : Title.Length == 0 ? Artist : Artist + " - " + Title;
}
