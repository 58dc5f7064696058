using System.Globalization;
using System.Text;
using Vantora.Common.Util;
using Vantora.Radio.Util;

namespace Vantora.Radio.Model;

/// <summary>
/// The criteria by which the station manager and the catalogue player narrow the catalogue.
/// Text fields hold terms separated by blanks, found as substrings without regard to letter
/// case; a station whose text field is empty passes that field's test. A plain record edited in
/// the scene or by code on the main thread; filters are compared by value to key result caches.
/// </summary>
public class RadioFilter
{
    /// <summary>Terms of which any must occur in the station's name.</summary>
    public string? Name = string.Empty;

    /// <summary>Terms of which all must occur in the station's address.</summary>
    public string? Url = string.Empty;

    /// <summary>Terms of which any must occur in the station's home page address.</summary>
    public string? Station = string.Empty;

    /// <summary>Terms of which any must occur in the station's genres.</summary>
    public string? Genres = string.Empty;

    /// <summary>Lowest rating kept, 0-5.</summary>
    public float RatingMin;

    /// <summary>Highest rating kept, 0-5.</summary>
    public float RatingMax = 5f;

    /// <summary>Terms of which any must occur in the name of the station's format ("MP3", "OGG", "UNKNOWN").</summary>
    public string? Format = string.Empty;

    /// <summary>kbit/s, inclusive.</summary>
    public int BitrateMin = 32;

    /// <summary>kbit/s, inclusive.</summary>
    public int BitrateMax = 500;

    /// <summary>Drop stations that exclude the very codec their format would be played with.</summary>
    public bool ExcludeUnsupportedCodecs = true;

    private readonly Terms nameTerms = new();
    private readonly Terms urlTerms = new();
    private readonly Terms stationTerms = new();
    private readonly Terms genresTerms = new();
    private readonly Terms formatTerms = new();

    /// <summary>Makes a filter that keeps every station.</summary>
    public RadioFilter()
    {
    }

    /// <summary>A copy of all ten criteria of <paramref name="filter"/>.</summary>
    public RadioFilter(RadioFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        Name = filter.Name;
        Url = filter.Url;
        Station = filter.Station;
        Genres = filter.Genres;
        RatingMin = filter.RatingMin;
        RatingMax = filter.RatingMax;
        Format = filter.Format;
        BitrateMin = filter.BitrateMin;
        BitrateMax = filter.BitrateMax;
        ExcludeUnsupportedCodecs = filter.ExcludeUnsupportedCodecs;
    }

    /// <summary>Whether any criterion narrows the catalogue. A new filter does: it excludes unsupported codecs.</summary>
    public bool isFiltering =>
        !string.IsNullOrEmpty(Name) || !string.IsNullOrEmpty(Url) || !string.IsNullOrEmpty(Station) ||
        !string.IsNullOrEmpty(Genres) || !string.IsNullOrEmpty(Format) ||
        RatingMin > 0f || RatingMax < 5f || BitrateMin > 32 || BitrateMax < 500 || ExcludeUnsupportedCodecs;

    /// <summary>Whether the station passes every criterion; the tests run in field order and stop at the first that fails.</summary>
    public bool Matches(RadioStation station)
    {
        ArgumentNullException.ThrowIfNull(station);
        return AnyOrBlank(station.Name, Name, nameTerms) &&
               AnyOrBlank(station.Station, Station, stationTerms) &&
               (string.IsNullOrEmpty(station.Url) || string.IsNullOrEmpty(Url) || ContainsAll(station.Url, urlTerms.Of(Url))) &&
               AnyOrBlank(station.Genres, Genres, genresTerms) &&
               (string.IsNullOrEmpty(Format) || ContainsAny(FormatName(station.Format), formatTerms.Of(Format))) &&
               BitrateMin <= station.Bitrate && station.Bitrate <= BitrateMax &&
               RatingMin <= station.Rating && station.Rating <= RatingMax &&
               (!ExcludeUnsupportedCodecs || station.ExcludedCodec == Enum.AudioCodec.None ||
                station.ExcludedCodec != Helper.AudioCodecForAudioFormat(station.Format));
    }

    /// <summary>
    /// Equal criteria: the same concrete class, the same texts (exact; absent equals only
    /// absent), ratings within <see cref="BaseConstants.FLOAT_TOLERANCE"/>, the same bitrates.
    /// <see cref="ExcludeUnsupportedCodecs"/> takes no part.
    /// </summary>
    public override bool Equals(object? obj)
    {
        if (obj is not RadioFilter other || other.GetType() != GetType())
        {
            return false;
        }

        return string.Equals(Name, other.Name, StringComparison.Ordinal) &&
               string.Equals(Url, other.Url, StringComparison.Ordinal) &&
               string.Equals(Station, other.Station, StringComparison.Ordinal) &&
               string.Equals(Genres, other.Genres, StringComparison.Ordinal) &&
               string.Equals(Format, other.Format, StringComparison.Ordinal) &&
               Math.Abs(RatingMin - other.RatingMin) < BaseConstants.FLOAT_TOLERANCE &&
               Math.Abs(RatingMax - other.RatingMax) < BaseConstants.FLOAT_TOLERANCE &&
               BitrateMin == other.BitrateMin &&
               BitrateMax == other.BitrateMax;
    }

    /// <remarks>
    /// The ratings are left out: <see cref="Equals(object?)"/> compares them with a tolerance, and
    /// no hash of the values themselves keeps ratings that close apart from splitting equal filters.
    /// </remarks>
    public override int GetHashCode()
    {
        unchecked
        {
            return (17 * Hash(Name)) + (17 * Hash(Url)) + (17 * Hash(Station)) + (17 * Hash(Genres)) +
                   (17 * Hash(Format)) + BitrateMin + BitrateMax;
        }
    }

    /// <inheritdoc />
    public override string ToString()
    {
        var d = BaseConstants.TEXT_TOSTRING_DELIMITER;
        var culture = CultureInfo.InvariantCulture;
        return new StringBuilder(GetType().Name).Append(BaseConstants.TEXT_TOSTRING_START)
            .Append("Name='").Append(Name).Append(d)
            .Append("Url='").Append(Url).Append(d)
            .Append("Station='").Append(Station).Append(d)
            .Append("Genres='").Append(Genres).Append(d)
            .Append("RatingMin='").Append(RatingMin.ToString(culture)).Append(d)
            .Append("RatingMax='").Append(RatingMax.ToString(culture)).Append(d)
            .Append("Format='").Append(Format).Append(d)
            .Append("BitrateMin='").Append(BitrateMin.ToString(culture)).Append(d)
            .Append("BitrateMax='").Append(BitrateMax.ToString(culture)).Append(d)
            .Append("ExcludeUnsupportedCodecs='").Append(ExcludeUnsupportedCodecs)
            .Append(BaseConstants.TEXT_TOSTRING_DELIMITER_END).Append(BaseConstants.TEXT_TOSTRING_END)
            .ToString();
    }

    /// <summary>
    /// Whether a result computed for <paramref name="other"/> holds for this filter: equal, and
    /// also the same <see cref="ExcludeUnsupportedCodecs"/>, which <see cref="Equals"/> ignores
    /// but which changes what passes.
    /// </summary>
    internal bool IsSameAs(RadioFilter? other) =>
        other != null && Equals(other) && ExcludeUnsupportedCodecs == other.ExcludeUnsupportedCodecs;

    private static bool AnyOrBlank(string? value, string? terms, Terms cache) =>
        string.IsNullOrEmpty(value) || string.IsNullOrEmpty(terms) || ContainsAny(value, cache.Of(terms));

    private static bool ContainsAny(string value, string[] terms)
    {
        foreach (var term in terms)
        {
            if (value.Contains(term, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static bool ContainsAll(string value, string[] terms)
    {
        foreach (var term in terms)
        {
            if (!value.Contains(term, StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    private static string FormatName(Enum.AudioFormat format) => format switch
    {
        Enum.AudioFormat.MP3 => "MP3",
        Enum.AudioFormat.OGG => "OGG",
        Enum.AudioFormat.UNKNOWN => "UNKNOWN",
        _ => format.ToString()
    };

    private static int Hash(string? text) => text == null ? 0 : text.GetHashCode();

    // The terms of one text field, split once per text rather than once per station matched.
    private sealed class Terms
    {
        private string? text;
        private string[] terms = [];

        public string[] Of(string value)
        {
            if (!ReferenceEquals(value, text))
            {
                terms = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                text = value;
            }

            return terms;
        }
    }
}
