using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider;

// The three list readers. Each is given the lines of one list (made by SplitStringToLines), the
// entry that supplied it, a limit (0 or less: none) and whether duplicates pass silently, and
// appends to this source's station list. Unusable lines are reported and passed over; nothing
// is thrown for any text. Main thread, one list per call.
public abstract partial class BaseRadioProvider
{
    private const int TextMinFields = 4;
    private const int TextMaxFields = 12;

    /// <summary>
    /// Reads a text list: one station per line, fields separated by ';'. A line whose data format
    /// names a PLS or M3U list or a station directory id starts a further load in this source
    /// instead of adding a station. Comment lines must already be dropped.
    /// </summary>
    public void fillStationsFromText(List<string> list, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(entry);
        var nl = Environment.NewLine;
        var known = new HashSet<RadioStation>(stations);
        var counter = 0;
        var duplicates = 0;
        foreach (var line in list)
        {
            var fields = RadioStation.SplitTextLine(line);
            if (fields.Count < TextMinFields || fields.Count > TextMaxFields)
            {
                Log.Warning("Invalid station description: '" + entry + "''" + nl + line, this);
                continue;
            }

            if (entry.AllowOnlyHTTPS && !fields[1].Contains(Constants.PREFIX_HTTPS, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var station = textStation(fields, entry);
            var dataFormat = fields[2];
            var address = text(fields[1]);
            var isStream = dataFormat.Equals("stream", StringComparison.OrdinalIgnoreCase);
            var namesList = !isStream && (dataFormat.Contains("pls", StringComparison.OrdinalIgnoreCase) || dataFormat.Contains("m3u", StringComparison.OrdinalIgnoreCase));
            if (namesList && !mayNest(entry, address))
            {
                Log.Warning("Refused the list '" + address + "' named in '" + entry + "': a list from the web may only name lists on the web.", this);
                continue;
            }

            if (isStream)
            {
                if (!known.Add(station))
                {
                    duplicates++;
                }
                else
                {
                    stations.Add(station);
                    if (Config.DEBUG)
                    {
                        Log.Info("Station added: " + station, this);
                    }
                }
            }
            else if (dataFormat.Contains("pls", StringComparison.OrdinalIgnoreCase))
            {
                var nested = new RadioEntryURL(station, address, DataFormatURL.PLS, 1);
                startLoad(uid => loadWeb(uid, nested, false));
            }
            else if (dataFormat.Contains("m3u", StringComparison.OrdinalIgnoreCase))
            {
                var nested = new RadioEntryURL(station, address, DataFormatURL.M3U, 1);
                startLoad(uid => loadWeb(uid, nested, false));
            }
            else if (dataFormat.Contains("shoutcast", StringComparison.OrdinalIgnoreCase))
            {
                var nested = new RadioEntryShoutcast(station, address);
                startLoad(uid => loadShoutcast(uid, nested, false));
            }
            else
            {
                Log.Warning("Could not determine URL for station: '" + entry + "'" + nl + line, this);
                continue;
            }

            counter++;
            if (counter == readNumberOfStations)
            {
                break;
            }
        }

        reportDuplicates(duplicates, entry, suppressDoubleStations);
    }

    /// <summary>
    /// Reads an M3U list: "#EXTM3U" first, then addresses, each optionally after an "#EXTINF"
    /// line whose title follows its first comma outside double quotes. Comment lines must be kept.
    /// </summary>
    public void fillStationsFromM3U(List<string> list, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(entry);
        var known = new HashSet<RadioStation>(stations);
        var counter = 0;
        var duplicates = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var line = list[i].Trim();
            if (i == 0 && !line.Equals(Constants.M3U_EXT_ID, StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning("File is not in the M3U-format!", this);
                return;
            }

            // Directives begin their line: an address or a title may hold the same letters further on.
            if (line.StartsWith(Constants.M3U_EXT_ID, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            string title;
            string address;
            if (line.StartsWith(Constants.M3U_EXT_INF_ID, StringComparison.OrdinalIgnoreCase))
            {
                title = extinfTitle(line);
                address = i + 1 < list.Count ? list[++i] : string.Empty;
            }
            else
            {
                title = string.Empty;
                address = line;
            }

            if (string.IsNullOrWhiteSpace(address) ||
                (entry.AllowOnlyHTTPS && !address.Contains(Constants.PREFIX_HTTPS, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            if (addListStation(known, listStation(entry, title, address), ref duplicates) && ++counter == readNumberOfStations)
            {
                break;
            }
        }

        reportDuplicates(duplicates, entry, suppressDoubleStations);
    }

    /// <summary>
    /// Reads a PLS list: "[playlist]" first, then "File<i>n</i>=address" lines, each optionally
    /// followed by its "Title<i>n</i>=title" line; everything else is passed over. Comment lines
    /// must already be dropped.
    /// </summary>
    public void fillStationsFromPLS(List<string> list, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(entry);
        var known = new HashSet<RadioStation>(stations);
        var counter = 0;
        var duplicates = 0;
        var i = 0;
        while (i < list.Count)
        {
            var line = list[i].Trim();
            if (i == 0 && !line.Equals("[playlist]", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning("File is not in the PLS-format!", this);
                return;
            }

            if (!line.Contains(Constants.PLS_FILE_ID, StringComparison.OrdinalIgnoreCase))
            {
                i++;
                continue;
            }

            var address = valueOf(line);
            if (string.IsNullOrWhiteSpace(address))
            {
                Log.Warning(entry + ": No URL found for 'file': " + line, this);
                i++;
                continue;
            }

            var title = string.Empty;
            var next = i + 1;
            if (next < list.Count && list[next].Contains(Constants.PLS_TITLE_ID, StringComparison.OrdinalIgnoreCase))
            {
                var value = valueOf(list[next].Trim());
                if (!string.IsNullOrEmpty(value))
                {
                    title = value;
                    next = i + 2;
                }
            }

            i = next;
            if (entry.AllowOnlyHTTPS && !address.Contains(Constants.PREFIX_HTTPS, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (addListStation(known, listStation(entry, title, address), ref duplicates) && ++counter == readNumberOfStations)
            {
                break;
            }
        }

        reportDuplicates(duplicates, entry, suppressDoubleStations);
    }

    /// <summary>
    /// The format of a playlist address when the entry leaves it open: Ogg for an address whose
    /// path ends in ".ogg" or ".oga" (or that is just "ogg"), MP3 otherwise.
    /// </summary>
    internal static AudioFormat formatOfAddress(string address)
    {
        var path = address.Trim();
        var end = path.IndexOfAny(['?', '#']);
        if (end >= 0)
        {
            path = path[..end];
        }

        return path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".oga", StringComparison.OrdinalIgnoreCase)
            ? AudioFormat.OGG
            : Helper.AudioFormatFromString(path);
    }

    /// <summary>The title of an "#EXTINF" line: what follows its first comma outside double quotes; empty without one.</summary>
    internal static string extinfTitle(string line)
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

    // A PLS value is everything after the first '=': stream addresses carry '=' in their queries.
    private static string? valueOf(string line)
    {
        var equals = line.IndexOf(splitCharEquals);
        return equals < 0 ? null : line[(equals + 1)..];
    }

    /// <summary>
    /// One warning for all the duplicates of a list, with their number when there are several: a
    /// list that repeats itself must not flood the log.
    /// </summary>
    private void reportDuplicates(int duplicates, BaseRadioEntry entry, bool suppressDoubleStations)
    {
        if (duplicates == 0 || suppressDoubleStations)
        {
            return;
        }

        Log.Warning("Station already added: '" + entry + "'" + (duplicates > 1 ? " (" + duplicates + " duplicates)" : string.Empty), this);
    }

    // List texts are outside input: they reach terminals, the UI and file names, so no control character stays.
    private static string text(string field) => SafeText.Clean(field).Trim();

    private static RadioStation textStation(List<string> fields, BaseRadioEntry entry)
    {
        var n = fields.Count;
        var name = text(fields[0]);
        if (entry.ForceName || name.Length == 0)
        {
            name = entry.Name ?? string.Empty;
        }

        var station = new RadioStation
        {
            Name = name.VTToTitleCase(),
            Url = text(fields[1]),
            Format = Helper.AudioFormatFromString(fields[3].Trim())
        };
        if (n > 4)
        {
            station.Station = text(fields[4]);
        }

        if (n > 5)
        {
            station.Genres = text(fields[5]).ToLowerInvariant();
        }

        if (n > 6)
        {
            station.Bitrate = integerOr(fields[6], entry.Bitrate);
        }

        if (n > 7)
        {
            station.Rating = float.TryParse(fields[7].Trim(), NumberStyles.Float, CultureInfo.CurrentCulture, out var rating) ? rating : entry.Rating;
        }

        if (n > 8)
        {
            station.Description = text(fields[8]);
        }

        if (n > 9)
        {
            station.ExcludedCodec = Helper.AudioCodecFromString(fields[9].Trim());
        }

        if (n > 10)
        {
            station.ChunkSize = integerOr(fields[10], entry.ChunkSize);
        }

        if (n > 11)
        {
            station.BufferSize = integerOr(fields[11], entry.BufferSize);
        }

        if (station.Format == AudioFormat.OGG && station.BufferSize < Constants.MIN_OGG_BUFFERSIZE)
        {
            if (Config.DEBUG)
            {
                Log.Info("Adjusted buffer size: " + station);
            }

            station.BufferSize = Constants.MIN_OGG_BUFFERSIZE;
        }

        return station;
    }

    private static int integerOr(string field, int fallback) =>
        int.TryParse(field.Trim(), NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : fallback;

    private static RadioStation listStation(BaseRadioEntry entry, string title, string address)
    {
        var name = entry.ForceName || text(title).Length == 0 ? entry.Name : text(title);
        return new RadioStation
        {
            Name = name?.VTToTitleCase(),
            Url = text(address),
            Format = entry.Format == AudioFormat.UNKNOWN ? formatOfAddress(address) : entry.Format,
            Station = entry.Station,
            Genres = entry.Genres?.ToLowerInvariant() ?? string.Empty,
            Rating = entry.Rating,
            Description = entry.Description,
            Icon = entry.Icon,
            Bitrate = entry.Bitrate,
            ChunkSize = entry.ChunkSize,
            BufferSize = entry.BufferSize,
            ExcludedCodec = entry.ExcludedCodec
        };
    }

    /// <summary>Appends a playlist station unless an equal one is known (then counts it as a duplicate); true when appended.</summary>
    private bool addListStation(HashSet<RadioStation> known, RadioStation station, ref int duplicates)
    {
        if (!known.Add(station))
        {
            duplicates++;
            return false;
        }

        stations.Add(station);
        if (CatalogueDebug.isEnabled)
        {
            Log.Info("Station added: " + station, this);
        }

        return true;
    }
}
