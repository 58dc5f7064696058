namespace Vantora.Radio.Streaming.Playing;

/// <summary>A song placed at the decoded frame where it starts, with the metadata text it came in (null when the decoder named it).</summary>
internal readonly record struct PlacedSong(string Title, string? Record, long StartFrame);
