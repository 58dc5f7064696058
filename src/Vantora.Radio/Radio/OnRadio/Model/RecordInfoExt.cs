using Vantora.Radio.Model;

namespace Vantora.Radio.OnRadio.Model;

/// <summary>
/// A song found by the song-information service: a <see cref="RecordInfo"/> with the service's id
/// of the station that plays or played it. Made and read on the main thread.
/// </summary>
public class RecordInfoExt : RecordInfo
{
    /// <summary>The service's id of the station, for a station lookup.</summary>
    public string? StationId;

    /// <summary>Makes the record of a song found at the station with <paramref name="stationId"/>.</summary>
    public RecordInfoExt(string title, string artist, string stationId)
    {
        Title = title;
        Artist = artist;

        // The record has no stream metadata, so its stream title is empty. Set it now: deriving it
        // later (Equals, GetHashCode) would parse the empty metadata and wipe the title and artist.
        StreamTitle = string.Empty;
        StationId = stationId;
    }
}
