using System.Globalization;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider.Lists;

/// <summary>
/// The PLS playlist: "[playlist]" first, then "File<i>n</i>=address" lines, each optionally
/// followed by its "Title<i>n</i>=title" line; everything else is passed over. Pure functions; any thread.
/// </summary>
public static class PLSList
{
    /// <summary>The first line of a PLS list.</summary>
    public const string HEADER = "[playlist]";

    /// <summary>
    /// Reads a PLS list. <paramref name="entry"/> gives every value but title and address;
    /// <paramref name="readNumberOfStations"/> (0 or less: no limit) counts added stations;
    /// stations equal to one of <paramref name="known"/> are duplicates.
    /// </summary>
    public static StationListResult Read(string? text, BaseRadioEntry entry, int readNumberOfStations = 0, IEnumerable<RadioStation>? known = null)
    {
        var lines = ListReading.Lines(text, false);
        return lines.Count == 0 ? ListReading.Empty() : Read(lines, entry, readNumberOfStations, known);
    }

    internal static StationListResult Read(List<(int Number, string Text)> lines, BaseRadioEntry entry, int readNumberOfStations, IEnumerable<RadioStation>? known)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var found = new StationListBuilder(known);
        var counter = 0;
        var i = 0;
        while (i < lines.Count)
        {
            var (number, raw) = lines[i];
            var line = raw.Trim();
            if (i == 0 && !line.Equals(HEADER, StringComparison.OrdinalIgnoreCase))
            {
                found.Problem(number, StationListProblemKind.WrongFormat, "File is not in the PLS-format!", raw);
                break;
            }

            if (!line.Contains(Constants.PLS_FILE_ID, StringComparison.OrdinalIgnoreCase))
            {
                i++;
                continue;
            }

            var address = ValueOf(line);
            if (string.IsNullOrWhiteSpace(address))
            {
                found.Problem(number, StationListProblemKind.MissingAddress, "No URL found for 'file'", line);
                i++;
                continue;
            }

            var title = string.Empty;
            var next = i + 1;
            if (next < lines.Count && lines[next].Text.Contains(Constants.PLS_TITLE_ID, StringComparison.OrdinalIgnoreCase))
            {
                var value = ValueOf(lines[next].Text.Trim());
                if (!string.IsNullOrEmpty(value))
                {
                    title = value;
                    next = i + 2;
                }
            }

            i = next;
            if (ListReading.SkipsAddress(entry, address) || ListReading.RefusesStream(entry, address, number, raw, found))
            {
                continue;
            }

            if (found.Add(number, raw, ListReading.PlaylistStation(entry, title, address)) && ++counter == readNumberOfStations)
            {
                break;
            }
        }

        return found.Result();
    }

    /// <summary>
    /// The PLS text (version 2): File, Title and Length -1 for each station that has an address,
    /// then the number of entries, the version and an empty line; names and addresses lose their
    /// control characters.
    /// </summary>
    public static string Write(IReadOnlyList<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        var nl = Environment.NewLine;
        var text = new StringBuilder(64 + (stations.Count * 128)).Append(HEADER).Append(nl);
        var entries = 0;
        foreach (var station in stations)
        {
            if (!ListWriting.HasAddress(station))
            {
                continue;
            }

            var k = (++entries).ToString(CultureInfo.InvariantCulture);
            text.Append("File").Append(k).Append('=').Append(SafeText.Clean(station.Url)).Append(nl);
            text.Append("Title").Append(k).Append('=').Append(SafeText.Clean(station.Name)).Append(nl);
            text.Append("Length").Append(k).Append("=-1").Append(nl);
        }

        text.Append("NumberOfEntries=").Append(entries.ToString(CultureInfo.InvariantCulture)).Append(nl);
        text.Append("Version=2").Append(nl).Append(nl);
        return text.ToString();
    }

    // A PLS value is everything after the first '=': stream addresses carry '=' in their queries.
    private static string? ValueOf(string line)
    {
        var equals = line.IndexOf(BaseRadioProvider.splitCharEquals);
        return equals < 0 ? null : line[(equals + 1)..];
    }
}
