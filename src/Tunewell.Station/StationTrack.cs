namespace Tunewell.Station;

/// <summary>
/// One audio file of a station, read once at start and shared by every connection.
/// </summary>
/// <param name="Path">The file it came from.</param>
/// <param name="Format">Its container.</param>
/// <param name="Audio">The bytes sent to listeners (MP3: the frames only; Ogg: the whole file).</param>
/// <param name="BytesPerSecond">Average stream bytes per second of play time: the pacing rate.</param>
/// <param name="Bitrate">The bitrate announced as "icy-br", in kbit/s.</param>
/// <param name="Seconds">Play time of the file.</param>
/// <param name="Title">The song title sent in metadata blocks.</param>
/// <param name="PageOffsets">Ogg only: the start of every page in <paramref name="Audio"/>.</param>
internal sealed record StationTrack(
    string Path,
    StationFormat Format,
    ReadOnlyMemory<byte> Audio,
    double BytesPerSecond,
    int Bitrate,
    double Seconds,
    string Title,
    int[] PageOffsets);
