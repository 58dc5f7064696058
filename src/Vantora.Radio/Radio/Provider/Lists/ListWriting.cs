using Vantora.Engine.Platform;
using Vantora.Radio.Model;

namespace Vantora.Radio.Provider.Lists;

/// <summary>What the playlist writers (M3U, PLS) agree on.</summary>
public static class ListWriting
{
    /// <summary>
    /// Whether a playlist can hold the station: an entry without an address would be dropped or,
    /// in M3U, make the reader take the next title line for the address.
    /// </summary>
    public static bool HasAddress(RadioStation station)
    {
        ArgumentNullException.ThrowIfNull(station);
        return SafeText.Clean(station.Url).Trim().Length != 0;
    }
}
