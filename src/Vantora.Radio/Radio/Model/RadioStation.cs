using Vantora.Engine.Net;
using System.Globalization;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Model;

/// <summary>
/// One radio station: where its stream is, how to play it, and the statistics of its plays.
/// Shared by reference between the station sources, the catalogue and the players; its identity
/// is its <see cref="Url"/>. The player's network thread writes the header fields before it marks
/// the connection as playing and adds to the data counters (atomic); everything else is read and
/// written on the main thread.
/// </summary>
public partial class RadioStation
{
    /// <summary>Column separator of the station text line.</summary>
    public static readonly char splitCharText = ';';

    /// <summary>Name shown for the station; the stream's headers may fill it at play.</summary>
    public string? Name;

    /// <summary>Stream address; "http://" or "https://" for the full reader, other forms for the plain reader.</summary>
    public string? Url;

    /// <summary>Address of the station's home page.</summary>
    public string? Station;

    /// <summary>Genres as one text, as the list or the stream's headers give them.</summary>
    public string? Genres;

    /// <summary>Rating the list gives the station, 0 to 5.</summary>
    public float Rating;

    /// <summary>Free text about the station.</summary>
    public string? Description;

    /// <summary>Image shown for the station; none by default.</summary>
    public Sprite? Icon;

    /// <summary>Audio format of the stream; the player checks the stream's own first bytes as well.</summary>
    public AudioFormat Format = AudioFormat.MP3;

    /// <summary>kbit/s.</summary>
    public int Bitrate = Config.DEFAULT_BITRATE;

    /// <summary>KiB of one network read.</summary>
    public int ChunkSize = Config.DEFAULT_CHUNKSIZE;

    /// <summary>KiB buffered, together with one chunk, before audio starts.</summary>
    public int BufferSize = Config.DEFAULT_BUFFERSIZE;

    /// <summary>Kept with the station for the catalogue; the player does not consult it.</summary>
    public bool AllowOnlyHTTPS;

    /// <summary>A codec this station must not be played with.</summary>
    public AudioCodec ExcludedCodec = AudioCodec.None;

    /// <summary>Whether the stream reader takes name, home page, genres and bitrate from the server's headers.</summary>
    public bool UpdateDataAtPlay = true;

    /// <summary>The open directory's id of this station (its uuid); absent for stations from lists.</summary>
    public string? DirectoryId;

    /// <summary>Address of the station's icon, as the directory lists it.</summary>
    public string? Favicon;

    /// <summary>ISO 3166-1 code of the station's country, upper case.</summary>
    public string? CountryCode;

    /// <summary>The country's name, as the directory lists it.</summary>
    public string? Country;

    /// <summary>Languages of the station, comma-separated.</summary>
    public string? Language;

    /// <summary>The codec the directory reports ("MP3", "AAC+", "OGG", …); absent for stations from lists.</summary>
    public string? Codec;

    /// <summary>
    /// False when <see cref="Codec"/> names a codec no decoder of the player reads: such a station
    /// is kept and shown as one that will not play, not hidden.
    /// </summary>
    public bool isCodecSupported = true;

    /// <summary>Written by the player from the decoder.</summary>
    public int Channels = 2;

    /// <summary>Hz; written by the player from the decoder.</summary>
    public int SampleRate = 44100;

    private long totalDataSize;
    private int totalDataRequests;

    /// <summary>Seconds of audio played for this station; written by the player on the main thread.</summary>
    public float TotalPlayTime;

    /// <summary>Songs heard on this station, in order of first appearance; written by the player on the main thread.</summary>
    public List<RecordInfo> PlayedRecords = [];

    /// <summary>Server notice text; written by the player's network thread.</summary>
    public string ServerInfo = string.Empty;

    /// <summary>A station without name or address, with the default bitrate, chunk and buffer sizes.</summary>
    public RadioStation()
    {
    }

    /// <summary>A station with a name (title-cased), an address (unchanged) and a format.</summary>
    public RadioStation(string? name, string? url, AudioFormat format)
        : this()
    {
        Name = name?.VTToTitleCase();
        Url = url;
        Format = format;
    }

    /// <summary>A station with all catalogue fields; the values are taken as given, unchecked.</summary>
    public RadioStation(string? name, string? url, AudioFormat format, string? station, string? genres, int bitrate, float rating,
        string? description, Sprite? icon, int chunkSize, int bufferSize, AudioCodec excludeCodec)
        : this(name, url, format)
    {
        Station = station;
        Genres = genres;
        Bitrate = bitrate;
        Rating = rating;
        Description = description;
        Icon = icon;
        ChunkSize = chunkSize;
        BufferSize = bufferSize;
        ExcludedCodec = excludeCodec;
    }

    /// <summary>Bytes received for this station over all plays. The network thread adds to it through <see cref="AddTotalDataSize"/>.</summary>
    public long TotalDataSize
    {
        get => Interlocked.Read(ref totalDataSize);
        set => Interlocked.Exchange(ref totalDataSize, value);
    }

    /// <summary>Successful stream connections. The network thread counts them through <see cref="IncrementTotalDataRequests"/>.</summary>
    public int TotalDataRequests
    {
        get => Volatile.Read(ref totalDataRequests);
        set => Interlocked.Exchange(ref totalDataRequests, value);
    }

    /// <summary>Adds received bytes atomically; any thread. Returns the new total.</summary>
    public long AddTotalDataSize(long bytes) => Interlocked.Add(ref totalDataSize, bytes);

    /// <summary>Counts one successful connection atomically; any thread. Returns the new total.</summary>
    public int IncrementTotalDataRequests() => Interlocked.Increment(ref totalDataRequests);

    /// <summary>The catalogue fields in the debugging text form, without the frame: Name='…', Url='…', …, ExcludedCodec='…'.</summary>
    public string ToShortString()
    {
        var text = new StringBuilder();
        AppendShortItems(text);
        return text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER_END).ToString();
    }

    /// <summary>The debugging text form used in log messages: RadioStation {Name='…', …, TotalPlayTime='…'}.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(GetType().Name).Append(BaseConstants.TEXT_TOSTRING_START);
        AppendShortItems(text);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("UpdateDataAtPlay='").Append(UpdateDataAtPlay);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("Channels='").Append(Number(Channels));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("SampleRate='").Append(Number(SampleRate));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("TotalDataSize='").Append(Number(TotalDataSize));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("TotalDataRequests='").Append(Number(TotalDataRequests));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("TotalPlayTime='").Append(Number(TotalPlayTime));
        return text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER_END).Append(BaseConstants.TEXT_TOSTRING_END).ToString();
    }

    /// <summary>Equal when the other object is a station of the same type with the same <see cref="Url"/> (ordinal).</summary>
    public override bool Equals(object? obj) =>
        obj != null && obj.GetType() == GetType() && string.Equals(Url, ((RadioStation)obj).Url, StringComparison.Ordinal);

    // Stations without an address are equal to each other, so they must hash alike too.
    /// <inheritdoc />
    public override int GetHashCode() => Url == null ? 0 : Url.GetHashCode(StringComparison.Ordinal);

    private void AppendShortItems(StringBuilder text)
    {
        text.Append("Name='").Append(Name);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("Url='").Append(AddressMask.Mask(Url));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("Station='").Append(Station);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("Genres='").Append(Genres);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("Rating='").Append(Number(Rating));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("Description='").Append(Description);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("Icon='").Append(Icon != null);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("AudioFormat='").Append(Format);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("Bitrate='").Append(Number(Bitrate));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("ChunkSize='").Append(Number(ChunkSize));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("BufferSize='").Append(Number(BufferSize));
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("ExcludedCodec='").Append(ExcludedCodec);
    }

    private static string Number(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);
}
