using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider.Lists;

/// <summary>
/// The M3U playlist: "#EXTM3U" first, then addresses, each optionally after an "#EXTINF" line
/// whose title follows its first comma outside double quotes. Pure functions; any thread.
/// </summary>
public static class M3UList
{
    /// <summary>
    /// Reads an M3U list. <paramref name="entry"/> gives every value but title and address;
    /// <paramref name="readNumberOfStations"/> (0 or less: no limit) counts added stations;
    /// stations equal to one of <paramref name="known"/> are duplicates.
    /// </summary>
    public static StationListResult Read(string? text, BaseRadioEntry entry, int readNumberOfStations = 0, IEnumerable<RadioStation>? known = null)
    {
        var lines = ListReading.Lines(text, true);
        return ListReading.HasStationLine(lines) ? Read(lines, entry, readNumberOfStations, known) : ListReading.Empty();
    }

    internal static StationListResult Read(List<(int Number, string Text)> lines, BaseRadioEntry entry, int readNumberOfStations, IEnumerable<RadioStation>? known)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var found = new StationListBuilder(known);
        var counter = 0;
        var title = string.Empty;
        for (var i = 0; i < lines.Count; i++)
        {
            var (number, raw) = lines[i];
            var line = raw.Trim();
            if (i == 0 && !line.Equals(Constants.M3U_EXT_ID, StringComparison.OrdinalIgnoreCase))
            {
                found.Problem(number, StationListProblemKind.WrongFormat, "File is not in the M3U-format!", raw);
                break;
            }

            // A line that begins with "#" is a comment or a directive, never an address; the title of
            // an "#EXTINF" holds for the next address, across other directives ("#EXTVLCOPT", …).
            if (line.StartsWith('#'))
            {
                if (line.StartsWith(Constants.M3U_EXT_INF_ID, StringComparison.OrdinalIgnoreCase))
                {
                    title = ExtinfTitle(line);
                }

                continue;
            }

            var address = line;
            var addressTitle = title;
            title = string.Empty;
            if (ListReading.SkipsAddress(entry, address) || ListReading.RefusesStream(entry, address, number, raw, found))
            {
                continue;
            }

            if (found.Add(number, raw, ListReading.PlaylistStation(entry, addressTitle, address)) && ++counter == readNumberOfStations)
            {
                break;
            }
        }

        return found.Result();
    }

    /// <summary>
    /// The M3U text: "#EXTM3U", then "#EXTINF:0," + name and the address of each station that has
    /// one. Names and addresses lose their control characters: a line break in them would end the line.
    /// </summary>
    public static string Write(IReadOnlyList<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        var nl = Environment.NewLine;
        var text = new StringBuilder(64 + (stations.Count * 96)).Append(Constants.M3U_EXT_ID).Append(nl);
        foreach (var station in stations)
        {
            if (!ListWriting.HasAddress(station))
            {
                continue;
            }

            text.Append(Constants.M3U_EXT_INF_ID).Append(":0,").Append(SafeText.Clean(station.Name)).Append(nl);
            text.Append(SafeText.Clean(station.Url)).Append(nl);
        }

        return text.ToString();
    }

    /// <summary>The title of an "#EXTINF" line: what follows its first comma outside double quotes; empty without one.</summary>
    public static string ExtinfTitle(string line)
    {
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            switch (line[i])
            {
                case '"':
                    quoted = !quoted;
                    break;
                case ',' when !quoted:
                    return line[(i + 1)..];
            }
        }

        return string.Empty;
    }
}
