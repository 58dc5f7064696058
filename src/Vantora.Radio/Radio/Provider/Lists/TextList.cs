/*
 * Converts between the semicolon-separated text list and RadioStation objects. For reading, the
 * public Read splits the text into numbered lines and passes them to the internal Read, which
 * checks each line and sorts it by its data format into a direct stream, a nested list or a
 * reported problem. ReadStation turns the fields of one line into a station, taking fallbacks from
 * the entry. Both write to the same StationListBuilder, so stations, nested lists and problems end
 * up in one result, and a bad line does not stop the ones after it. Write goes the other way and
 * builds the whole file in memory.
 */
using System.Globalization;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider.Lists;

/// <summary>
/// The text list: comment lines beginning with "#", then one station per line with 4 to 12
/// fields separated by ';' (see <see cref="RadioStation.ToTextLine"/>). Pure functions; any thread.
/// </summary>
public static class TextList
{
    /// <summary>The notice in the second line of a text list file.</summary>
    public const string NOTICE = "Station list of " + Constants.ASSET_NAME + ", internet radio for games and apps";

    /// <summary>The column line of a text list file.</summary>
    public const string COLUMNS =
        "Name;Url;DataFormat;AudioFormat;Station (optional);Genres (optional);Bitrate (in kbit/s, optional);" +
        "Rating (0-5, optional);Description (optional);ExcludeCodec (optional);ChunkSize (in KB, optional);BufferSize (in KB, optional)";

    /// <summary>
    /// ReadStation indexes fields 0 to 3 without looking at the count, so this must not drop below
    /// 4.
    /// </summary>
    private const int MinFields = 4;
    /// <summary>
    /// Matches the columns named in COLUMNS; the last one read is index 11, the buffer size.
    /// </summary>
    private const int MaxFields = 12;

    /// <summary>
    /// Reads a text list. <paramref name="entry"/> stands in for what a line leaves out;
    /// <paramref name="readNumberOfStations"/> (0 or less: no limit) counts stations and named
    /// lists; stations equal to one of <paramref name="known"/> are duplicates. A line whose data
    /// format names a PLS or M3U list or a station directory id becomes a nested list.
    /// </summary>
    public static StationListResult Read(string? text, BaseRadioEntry entry, int readNumberOfStations = 0, IEnumerable<RadioStation>? known = null)
    {
        // A text without lines returns before the entry is looked at, so a null entry throws only
        // when there is something to read.
        var lines = ListReading.Lines(text, false);
        return lines.Count == 0 ? ListReading.Empty() : Read(lines, entry, readNumberOfStations, known);
    }

    /// <summary>
    /// Takes lines that are already split; their numbers serve only to report problems.
    /// </summary>
    internal static StationListResult Read(List<(int Number, string Text)> lines, BaseRadioEntry entry, int readNumberOfStations, IEnumerable<RadioStation>? known)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var found = new StationListBuilder(known);
        var counter = 0;
        foreach (var (number, line) in lines)
        {
            var fields = RadioStation.SplitTextLine(line);
            // "Name;Url;stream" has 3 fields and is reported as a bad line, then reading goes on
            // with the next one.
            if (fields.Count < MinFields || fields.Count > MaxFields)
            {
                found.Problem(number, StationListProblemKind.BadLine,
                    "Invalid station description: " + MinFields + " to " + MaxFields + " fields separated by ';' expected, " + fields.Count + " found", line);
                continue;
            }

            // Checked before ReadStation, so a skipped line reports no bad numbers either.
            if (ListReading.SkipsAddress(entry, fields[1]))
            {
                continue;
            }

            // Built before the data format is judged, because streams and nested lists both need
            // it. A bad number is therefore reported even if the line is then refused or has an
            // unknown format.
            var station = ReadStation(fields, entry, number, line, found);
            var dataFormat = fields[2];
            var address = ListReading.Clean(fields[1]);
            // "stream" must match as a whole, while the others only have to occur in the field.
            // PLS is tested before M3U, so a field containing both, such as "pls/m3u", counts as
            // PLS.
            var isStream = dataFormat.Equals("stream", StringComparison.OrdinalIgnoreCase);
            var isPls = !isStream && dataFormat.Contains("pls", StringComparison.OrdinalIgnoreCase);
            var isM3U = !isStream && !isPls && dataFormat.Contains("m3u", StringComparison.OrdinalIgnoreCase);
            // Only PLS and M3U lines are tested here; for a shoutcast line the address field holds
            // a directory id.
            if ((isPls || isM3U) && !ListReading.MayName(entry, address))
            {
                found.Problem(number, StationListProblemKind.RefusedList,
                    "Refused the list '" + ListReading.Quote(address) + "': a list from the web may only name lists on the web", address);
                continue;
            }

            if (isStream)
            {
                if (!ListReading.RefusesStream(entry, address, number, line, found))
                {
                    found.Add(number, line, station);
                }
            }
            else if (isPls || isM3U)
            {
                found.Nest(new RadioEntryURL(station, address, isPls ? DataFormatURL.PLS : DataFormatURL.M3U, 1));
            }
            else if (dataFormat.Contains("shoutcast", StringComparison.OrdinalIgnoreCase))
            {
                found.Nest(new RadioEntryShoutcast(station, address));
            }
            else
            {
                found.Problem(number, StationListProblemKind.UnknownDataFormat,
                    "Could not determine URL for station: unknown data format '" + ListReading.Quote(dataFormat) + "'", line);
                continue;
            }

            // Lines left by a continue above never get here, so skipped addresses, refused lists
            // and unknown formats do not use up the limit.
            counter++;
            // The counter is at least 1 here, so a limit of 0 or less never matches and the whole
            // list is read. With a limit of 2 the loop ends after the second counted line, and
            // faults in later lines go unreported.
            if (counter == readNumberOfStations)
            {
                break;
            }
        }

        return found.Result();
    }

    /// <summary>
    /// The text list file: six comment lines (name and version, notice, "#", the saving class
    /// <paramref name="savedBy"/>, the date <paramref name="created"/>, the columns), then one
    /// <see cref="RadioStation.ToTextLine"/> line per station, each ending with the platform line break.
    /// </summary>
    public static string Write(IReadOnlyList<RadioStation> stations, string savedBy, DateTime created)
    {
        ArgumentNullException.ThrowIfNull(stations);
        var nl = Environment.NewLine;
        // Only a starting capacity, for example 1792 characters for 10 stations; the builder grows
        // when the text is longer.
        var text = new StringBuilder(512 + (stations.Count * 128));
        text.Append("# ").Append(Constants.ASSET_NAME).Append(' ').Append(Constants.ASSET_VERSION).Append(nl);
        text.Append("# ").Append(NOTICE).Append(nl);
        text.Append('#').Append(nl);
        text.Append("# List of all radio stations from '").Append(savedBy).Append('\'').Append(nl);
        // The invariant culture keeps the Gregorian year on systems whose culture uses another
        // calendar.
        text.Append("# Created: ").Append(created.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture)).Append(nl);
        text.Append("# ").Append(COLUMNS).Append(nl);
        foreach (var station in stations)
        {
            text.Append(station.ToTextLine(false)).Append(nl);
        }

        return text.ToString();
    }

    /// <summary>
    /// Expects a field count already checked by Read. An optional column the line does not reach is
    /// not assigned and keeps the value of a new RadioStation, whereas a numeric column that is
    /// present but empty or unreadable takes the entry's value.
    /// </summary>
    private static RadioStation ReadStation(List<string> fields, BaseRadioEntry entry, int number, string line, StationListBuilder found)
    {
        var n = fields.Count;
        var name = ListReading.Clean(fields[0]);
        // Settled before the title casing below, so a name taken from the entry is cased the same
        // way.
        if (entry.ForceName || name.Length == 0)
        {
            name = entry.Name ?? string.Empty;
        }

        var station = new RadioStation
        {
            Name = name.VTToTitleCase(),
            Url = ListReading.Clean(fields[1]),
            Format = Helper.AudioFormatFromString(fields[3].Trim())
        };
        if (n > 4)
        {
            station.Station = ListReading.Clean(fields[4]);
        }

        if (n > 5)
        {
            station.Genres = ListReading.Clean(fields[5]).ToLowerInvariant();
        }

        // A count above 6 means index 6 exists; the other optional columns follow the same
        // pattern.
        if (n > 6)
        {
            station.Bitrate = IntegerOr(fields[6], entry.Bitrate, "Bitrate");
        }

        if (n > 7)
        {
            // Parsed by ListReading instead of IntegerOr, but with the same rule: fall back to the
            // entry, and report only text that is not empty.
            var rating = fields[7].Trim();
            if (ListReading.TryParseNumber(rating, out var value))
            {
                station.Rating = value;
            }
            else
            {
                station.Rating = entry.Rating;
                ReportBadNumber(rating, "Rating");
            }
        }

        if (n > 8)
        {
            station.Description = ListReading.Clean(fields[8]);
        }

        if (n > 9)
        {
            station.ExcludedCodec = Helper.AudioCodecFromString(fields[9].Trim());
        }

        if (n > 10)
        {
            station.ChunkSize = IntegerOr(fields[10], entry.ChunkSize, "ChunkSize");
        }

        if (n > 11)
        {
            station.BufferSize = IntegerOr(fields[11], entry.BufferSize, "BufferSize");
        }

        // Has to come after the buffer size column, which would otherwise overwrite the raised
        // value. It covers a size from the line, the entry or the default alike, and only ever
        // raises it.
        if (station.Format == AudioFormat.OGG && station.BufferSize < Constants.MIN_OGG_BUFFERSIZE)
        {
            if (Config.DEBUG)
            {
                Log.Info("Adjusted buffer size: " + station);
            }

            station.BufferSize = Constants.MIN_OGG_BUFFERSIZE;
        }

        return station;

        // " 128 " gives 128; "128.5", "128k" and "3000000000", which overflows an int, give the
        // fallback and a problem.
        int IntegerOr(string field, int fallback, string column)
        {
            var value = field.Trim();
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
            {
                return parsed;
            }

            ReportBadNumber(value, column);
            return fallback;
        }

        // An empty optional field is no fault: the entry's value is meant to stand in.
        void ReportBadNumber(string value, string column)
        {
            if (value.Length > 0)
            {
                // The problem is only noted; the station is still returned with the fallback
                // value.
                found.Problem(number, StationListProblemKind.BadNumber, column + " is not a number: '" + ListReading.Quote(value) + "'", line);
            }
        }
    }
}
