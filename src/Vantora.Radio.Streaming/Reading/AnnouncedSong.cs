namespace Vantora.Radio.Streaming.Reading;

/// <summary>
/// A song the stream announced: its title, the metadata text it came in (null for a song the
/// decoder named from the stream's own comments), and where it starts: a cache position, −1 for
/// "plays now", or −2 − frame for a decoded frame.
/// </summary>
internal readonly record struct AnnouncedSong(string Title, string? Record, long StartsAt);
