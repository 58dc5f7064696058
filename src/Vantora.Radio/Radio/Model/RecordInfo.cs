using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.RegularExpressions;
using Vantora.Common.Util;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Model;

/// <summary>
/// One song ("record") as announced in a radio stream's metadata. Title, artist, stream title, stream URL and
/// the two links are derived from <see cref="Info"/> on first use and kept.
/// </summary>
/// <remarks>
/// Made by the stream reader on its worker thread and handed over under the player's lock; from then on read
/// and filled only on the main thread, so the derived values need no guard.
/// </remarks>
public partial class RecordInfo
{
    /// <summary>Lyrics site used when <see cref="LYRICS_URL_VARIABLE"/> is not set: pages live at
    /// base + artist + "/" + title + ".html".</summary>
    public const string DEFAULT_LYRICS_URL = "https://www.azlyrics.com/lyrics/";

    /// <summary>Environment variable that overrides <see cref="DEFAULT_LYRICS_URL"/>: an http or https address
    /// ending in the site's lyrics folder. Read once, when the class is first used.</summary>
    public const string LYRICS_URL_VARIABLE = "TUNEWELL_LYRICS_URL";

    private const string StreamTitleMarker = "StreamTitle='";
    private const string StreamUrlMarker = "StreamUrl='";
    private const char ArtistTitleSeparator = '-';

    private string? title;
    private string? artist;
    private string? streamTitle;
    private string? streamUrl;
    private string? spotifyUrl;
    private string? lyricsUrl;
    private DateTime created;

    /// <summary>A record without metadata, made now.</summary>
    public RecordInfo()
    {
        Info = string.Empty;
        created = DateTime.Now;
    }

    /// <summary>A record of the metadata text <paramref name="info"/> (trimmed; zero padding stays), made now.</summary>
    public RecordInfo(string info)
        : this()
    {
        ArgumentNullException.ThrowIfNull(info);
        Info = info.Trim();
    }

    /// <summary>The base address of lyrics pages: <see cref="LYRICS_URL_VARIABLE"/> when it holds an http or https
    /// address, else <see cref="DEFAULT_LYRICS_URL"/>; always ends in "/".</summary>
    public static string LyricsBaseUrl { get; } = LyricsBaseUrlFrom(Environment.GetEnvironmentVariable(LYRICS_URL_VARIABLE));

    /// <summary>
    /// The metadata text as the stream sent it, surrounding white space removed, control characters
    /// included: show the derived values (or <see cref="SafeText.Clean"/> of this) instead.
    /// </summary>
    public string Info { get; }

    /// <summary>Seconds the song was heard; set by the player on the main thread when the next song takes over
    /// or playback ends, 0 until then.</summary>
    public float Duration { get; set; }

    /// <summary>The song's title, title-cased; derived from the stream title unless set.</summary>
    [AllowNull]
    public string Title
    {
        get
        {
            if (title == null)
            {
                ParseStreamTitle();
            }

            return title!;
        }

        set => title = value == null ? null : SafeText.Clean(value);
    }

    /// <summary>The song's artist, title-cased; empty when the stream title has no "-"; derived unless set.</summary>
    [AllowNull]
    public string Artist
    {
        get
        {
            if (artist == null)
            {
                ParseStreamTitle();
            }

            return artist!;
        }

        set => artist = value == null ? null : SafeText.Clean(value);
    }

    /// <summary>The cleaned "StreamTitle" item of <see cref="Info"/>; derived unless set.</summary>
    [AllowNull]
    public string StreamTitle
    {
        get
        {
            if (streamTitle == null)
            {
                ParseStreamTitle();
            }

            return streamTitle!;
        }

        set => streamTitle = value == null ? null : SafeText.Clean(value);
    }

    /// <summary>The "StreamUrl" item of <see cref="Info"/>; derived unless set.</summary>
    [AllowNull]
    public string StreamUrl
    {
        get => streamUrl ??= ParseStreamUrl(Info);
        set => streamUrl = value == null ? null : SafeText.Clean(value);
    }

    /// <summary>A search for this song in a music streaming app.</summary>
    public string SpotifyUrl =>
        spotifyUrl ??= "spotify:search:" + Artist.Replace(" ", "+") + "+" + Title.Replace(" ", "+");

    /// <summary>The page of this song on the lyrics site (<see cref="LyricsBaseUrl"/>).</summary>
    public string LyricsUrl
    {
        get
        {
            if (lyricsUrl == null)
            {
                var artistPart = LettersAndDigits(Artist);
                if (artistPart.StartsWith("the", StringComparison.Ordinal))
                {
                    artistPart = artistPart[3..];
                }

                lyricsUrl = LyricsBaseUrl + artistPart + "/" + LettersAndDigits(Title) + ".html";
            }

            return lyricsUrl;
        }
    }

    /// <summary>Local time at which the record was made.</summary>
    public DateTime Created
    {
        get => created;
        set => created = value;
    }

    /// <summary>Equal when of the same type with equal <see cref="Title"/>, <see cref="Artist"/>,
    /// <see cref="StreamTitle"/> and <see cref="StreamUrl"/> (ordinal), each derived first where needed.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }

        if (obj is not RecordInfo other || other.GetType() != GetType())
        {
            return false;
        }

        return string.Equals(Title, other.Title, StringComparison.Ordinal)
            && string.Equals(Artist, other.Artist, StringComparison.Ordinal)
            && string.Equals(StreamTitle, other.StreamTitle, StringComparison.Ordinal)
            && string.Equals(StreamUrl, other.StreamUrl, StringComparison.Ordinal);
    }

    /// <inheritdoc />
    public override int GetHashCode()
    {
        unchecked
        {
            return (17 * Title.GetHashCode(StringComparison.Ordinal))
                + (17 * Artist.GetHashCode(StringComparison.Ordinal))
                + (17 * StreamTitle.GetHashCode(StringComparison.Ordinal))
                + (17 * StreamUrl.GetHashCode(StringComparison.Ordinal));
        }
    }

    /// <summary>Title, artist, duration and time of creation (invariant culture); derives title and artist when
    /// needed.</summary>
    public string ToShortString() =>
        "Title='" + Title + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "Artist='" + Artist + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "Duration='" + Number(Duration) + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "Created='" + Number(created) + BaseConstants.TEXT_TOSTRING_DELIMITER_END;

    /// <summary>Every item as it stands: values not yet derived print as nothing. Numbers and times are written
    /// in the invariant culture, as in the other model texts.</summary>
    public override string ToString() =>
        nameof(RecordInfo) + BaseConstants.TEXT_TOSTRING_START
        + "Info='" + SafeText.Clean(Info) + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "Duration='" + Number(Duration) + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "Title='" + title + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "Artist='" + artist + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "StreamTitle='" + streamTitle + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "StreamUrl='" + streamUrl + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "SpotifyUrl='" + spotifyUrl + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "LyricsUrl='" + lyricsUrl + BaseConstants.TEXT_TOSTRING_DELIMITER
        + "Created='" + Number(created) + BaseConstants.TEXT_TOSTRING_DELIMITER_END + BaseConstants.TEXT_TOSTRING_END;

    [GeneratedRegex("[^A-Za-z0-9]+")]
    private static partial Regex NotLetterOrDigit();

    // Fills whichever of title, artist and stream title is not yet known; a value that was set stays.
    private void ParseStreamTitle()
    {
        var (derivedStreamTitle, derivedArtist, derivedTitle) = SplitStreamTitle(Info);
        streamTitle ??= derivedStreamTitle;
        artist ??= derivedArtist;
        title ??= derivedTitle;
    }

    private static (string StreamTitle, string Artist, string Title) SplitStreamTitle(string info)
    {
        var marker = info.IndexOf(StreamTitleMarker, StringComparison.OrdinalIgnoreCase);
        if (marker < 0)
        {
            return (string.Empty, string.Empty, string.Empty);
        }

        var rest = info[(marker + StreamTitleMarker.Length)..];
        var end = rest.IndexOf("';", StringComparison.Ordinal);
        if (end < 0)
        {
            return (string.Empty, string.Empty, string.Empty);
        }

        // Titles reach terminals, logs, the UI and file names: no control character survives.
        var text = SafeText.Clean(rest[..end])
            .Replace('\u02D7', '-')
            .Replace('@', ' ')
            .Replace('*', ' ')
            .Replace('+', ' ')
            .Replace('\\', '-')
            .Replace('/', '-')
            .Trim();

        var separator = text.IndexOf(ArtistTitleSeparator);
        if (separator < 0)
        {
            return (text, string.Empty, text.Trim().VTToTitleCase());
        }

        var songTitle = text[(separator + 1)..];
        var bar = songTitle.IndexOf('|');
        if (bar > 0)
        {
            songTitle = songTitle[..bar];
        }

        return (text, text[..separator].Trim().VTToTitleCase(), songTitle.Trim().VTToTitleCase());
    }

    private static string ParseStreamUrl(string info)
    {
        var marker = info.IndexOf(StreamUrlMarker, StringComparison.OrdinalIgnoreCase);
        if (marker < 0)
        {
            return string.Empty;
        }

        var rest = info[(marker + StreamUrlMarker.Length)..];
        var end = rest.IndexOf('\'');
        return end < 0 ? string.Empty : SafeText.Clean(rest[..end]);
    }

    private static string Number(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    private static string LettersAndDigits(string text) =>
        NotLetterOrDigit().Replace(text.ToLowerInvariant(), string.Empty);

    /// <summary>The lyrics base address for a value of <see cref="LYRICS_URL_VARIABLE"/> (absent: the default).</summary>
    internal static string LyricsBaseUrlFrom(string? setting)
    {
        var configured = setting?.Trim();
        if (string.IsNullOrEmpty(configured))
        {
            return DEFAULT_LYRICS_URL;
        }

        if (!Uri.TryCreate(configured, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning(
                "'" + LYRICS_URL_VARIABLE + "' is not an http or https address: '" + configured + "'"
                + Environment.NewLine + "Using the lyrics site " + DEFAULT_LYRICS_URL + " instead.");
            return DEFAULT_LYRICS_URL;
        }

        return configured.EndsWith('/') ? configured : configured + "/";
    }
}
