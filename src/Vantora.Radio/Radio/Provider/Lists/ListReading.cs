using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider.Lists;

/// <summary>What the three list readers share: numbered lines, cleaned texts, playlist stations, the nesting rule.</summary>
internal static class ListReading
{
    private const int QuoteLength = 60;

    /// <summary>
    /// The non-empty lines of <paramref name="text"/> with their numbers (from 1, counting every
    /// line break: CR LF, CR or LF), without the lines that begin with "#" unless
    /// <paramref name="keepComments"/>. Lines are not trimmed.
    /// </summary>
    public static List<(int Number, string Text)> Lines(string? text, bool keepComments)
    {
        var lines = new List<(int, string)>();
        if (string.IsNullOrEmpty(text))
        {
            return lines;
        }

        var pieces = BaseHelper.lineEndingsRegex.Split(text);
        for (var i = 0; i < pieces.Length; i++)
        {
            var line = pieces[i];
            if (line.Length > 0 && (keepComments || !line.StartsWith('#')))
            {
                lines.Add((i + 1, line));
            }
        }

        return lines;
    }

    /// <summary>Lines numbered by their place in <paramref name="lines"/>, for callers that split the text themselves.</summary>
    public static List<(int Number, string Text)> Numbered(List<string> lines) => lines.Select((line, i) => (i + 1, line)).ToList();

    /// <summary>The result for a list with no line that could name a station.</summary>
    public static StationListResult Empty() =>
        new([], [], [new StationListProblem(0, StationListProblemKind.Empty, "The list holds no station line", string.Empty)]);

    public static bool HasStationLine(List<(int Number, string Text)> lines) => lines.Any(l => !l.Text.StartsWith('#'));

    // List texts are outside input: they reach terminals, the UI and file names, so no control character stays.
    public static string Clean(string field) => SafeText.Clean(field).Trim();

    /// <summary>A piece of a list for a problem text: cleaned, and cut after 60 characters so a huge line stays readable.</summary>
    public static string Quote(string value)
    {
        var clean = Clean(value);
        if (clean.Length <= QuoteLength)
        {
            return clean;
        }

        var cut = char.IsHighSurrogate(clean[QuoteLength - 1]) ? QuoteLength - 1 : QuoteLength;
        return clean[..cut] + "…";
    }

    /// <summary>
    /// A number of a list: written in the invariant culture ("2.5"), whatever the reader's locale;
    /// a file written in a locale with a decimal comma before ("2,5") still reads.
    /// </summary>
    public static bool TryParseNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) ||
        float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value);

    /// <summary>A station of an M3U or PLS list: its title and address, everything else from the entry.</summary>
    public static RadioStation PlaylistStation(BaseRadioEntry entry, string title, string address)
    {
        var name = entry.ForceName || Clean(title).Length == 0 ? entry.Name : Clean(title);
        return new RadioStation
        {
            Name = name?.VTToTitleCase(),
            Url = Clean(address),
            Format = entry.Format == AudioFormat.UNKNOWN ? FormatOfAddress(address) : entry.Format,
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

    /// <summary>Whether an entry that allows only https passes the address by.</summary>
    public static bool SkipsAddress(BaseRadioEntry entry, string address) =>
        entry.AllowOnlyHTTPS && !address.Contains(Constants.PREFIX_HTTPS, StringComparison.OrdinalIgnoreCase);

    private static readonly (string Extension, AudioFormat Format)[] Extensions =
    [
        (".ogg", AudioFormat.OGG), (".oga", AudioFormat.OGG), (".opus", AudioFormat.OPUS), (".flac", AudioFormat.FLAC), (".aac", AudioFormat.AAC)
    ];

    /// <summary>
    /// The format of a playlist address when the entry leaves it open: Ogg for an address whose
    /// path ends in ".ogg" or ".oga", Opus, FLAC or AAC for ".opus", ".flac" or ".aac" (or an address
    /// that is just the format's name), MP3 otherwise.
    /// </summary>
    public static AudioFormat FormatOfAddress(string address)
    {
        var path = address.Trim();
        var end = path.IndexOfAny(['?', '#']);
        if (end >= 0)
        {
            path = path[..end];
        }

        foreach (var (extension, format) in Extensions)
        {
            if (path.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                return format;
            }
        }

        return Helper.AudioFormatFromString(path);
    }

    /// <summary>
    /// Whether a list or stream named inside the list that <paramref name="entry"/> supplied may be
    /// used: a list fetched over http(s) names further lists and streams only over http(s), so a
    /// server cannot make the catalogue read or play the user's files. Local lists and packed
    /// resources may name local ones.
    /// </summary>
    public static bool MayName(BaseRadioEntry entry, string address) =>
        entry is not RadioEntryURL parent || !IsRemote(parent.FinalURL) || IsRemote(address.Trim());

    /// <summary>Records the refusal and returns true when a list from the web names a stream that is not on the web.</summary>
    public static bool RefusesStream(BaseRadioEntry entry, string address, int number, string line, StationListBuilder found)
    {
        if (MayName(entry, address))
        {
            return false;
        }

        found.Problem(number, StationListProblemKind.RefusedStream,
            "Refused the stream '" + Quote(address) + "': a list from the web may only name streams on the web", line);
        return true;
    }

    private static bool IsRemote(string? address) =>
        address != null && (address.StartsWith(Constants.PREFIX_HTTP, StringComparison.OrdinalIgnoreCase) ||
                            address.StartsWith(Constants.PREFIX_HTTPS, StringComparison.OrdinalIgnoreCase));
}
