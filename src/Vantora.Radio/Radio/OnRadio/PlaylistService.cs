using System.Collections;
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.OnRadio.Model;
using Description = System.ComponentModel.DescriptionAttribute;

namespace Vantora.Radio.OnRadio;

/// <summary>
/// Searches the stations that play or played a song ("playlist.php") by artist, title, call sign,
/// genre and place. Each station found becomes a record with its title, artist and station id.
/// </summary>
public class PlaylistService : BaseRecordService
{
    private const string SCRIPT = "playlist.php";
    /// <summary>
    /// Also the value at which createUrl sends no pagesize, so it has to match the number the
    /// service uses when that parameter is absent.
    /// </summary>
    private const int DEFAULT_LIMIT = 20;

    /// <summary>Artist of the song.</summary>
    [Description("Artist of the song (default: Pink Floyd).")]
    public string? Artist = "Pink Floyd";

    /// <summary>Title of the song.</summary>
    [Description("Title of the song (default: Sorrow).")]
    public string? Title = "Sorrow";

    /// <summary>Call sign of the station, or empty for any.</summary>
    [Description("Call sign of the station.")]
    public string? Callsign;

    /// <summary>Genre of the station; <see cref="Genre.All"/> for any.</summary>
    [Description("Genre of the station (default: All).")]
    public Genre Genre = Genre.All;

    /// <summary>City of the station, or empty for any.</summary>
    [Description("City of the station.")]
    public string? City;

    // Hidden in the scene editor.
    /// <summary>State of the station, or empty for any.</summary>
    [Description("State of the station.")]
    public string? State;

    /// <summary>Country of the station, or empty for any.</summary>
    [Description("Country of the station.")]
    public string? Country;

    /// <summary>Language of the station, or empty for any.</summary>
    [Description("Language of the station.")]
    public string? Language;

    /// <summary>Most stations in one answer, 1 to 50.</summary>
    [Description("Maximum number of stations, 1 to 50 (default: 20).")]
    public int Limit = DEFAULT_LIMIT;

    /// <summary>Whether stations outside the US are included.</summary>
    [Description("Include non-US (international) stations (default: true).")]
    public bool International = true;

    /// <summary>The last answer that could be read; null before the first.</summary>
    public Model.Play.Playlist? Songs { get; private set; }

    /// <inheritdoc />
    public override void Query() => startQuery(query());

    /// <inheritdoc />
    protected override void OnValidate() => Limit = Math.Clamp(Limit, MIN_LIMIT, MAX_LIMIT);

    /// <summary>Runs one query: asks the service, reads the answer, then raises the completion event. Main thread, one step per frame.</summary>
    protected IEnumerator query()
    {
        // An enum field can hold any integer, and getGenre throws for one outside its table;
        // checking here ends the query with a warning instead of an exception inside the
        // coroutine.
        if (!Enum.IsDefined(Genre))
        {
            Log.Warning("Unknown genre: " + (int)Genre, this);
            yield return skipQuery();
            yield break;
        }

        if (!tryGetCall(SCRIPT, out var baseurl, out var token))
        {
            yield return skipQuery();
            yield break;
        }

        yield return Fetch(createUrl(baseurl, token), "Could not query the API: ", ReadAnswer);
        onQueryComplete();
    }

    internal QueryAddress createUrl(string baseurl, string token)
    {
        var address = new QueryAddress(baseurl).Append("q=");
        // Labels keep their @ while their spaces become %20: the artist Pink Floyd adds
        // %20@artist%20Pink%20Floyd to q. A null or empty filter adds neither label nor value.
        AppendFilter(address, " @artist ", Artist);
        AppendFilter(address, " @title ", Title);
        AppendFilter(address, " @callsign ", Callsign);
        // All has the empty text in the genre table, so its label is left out as well rather than
        // sent without a value.
        if (Genre != Genre.All)
        {
            address.Append(" @genre ").AppendValue(Util.Helper.getGenre(Genre));
        }

        AppendFilter(address, " @city ", City);
        AppendFilter(address, " @state ", State);
        AppendFilter(address, " @country ", Country);
        AppendFilter(address, " @language ", Language);
        if (International)
        {
            address.Append("&intl=1");
        }

        if (Limit != DEFAULT_LIMIT)
        {
            address.Append("&pagesize=" + Limit.ToString(CultureInfo.InvariantCulture));
        }

        // The token goes last because LogText cuts the address where the token starts; anything
        // appended after it would be missing from the log.
        return address.Append("+mp3&partner_token=").AppendToken(token.Trim());
    }

    private static void AppendFilter(QueryAddress address, string label, string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            address.Append(label).AppendValue(value.Trim());
        }
    }

    private void ReadAnswer(string body)
    {
        Log.Info(body, this);
        var answer = XmlHelper.DeserializeFromString<Model.Play.Playlist>(body, false);
        if (answer == null)
        {
            return; // logged by the reader; the previous answer and records stay
        }

        Songs = answer;
        Log.Info("Songs: " + answer.Station.Count, this);
        Log.Info(answer.ToString(), this);
        foreach (var station in answer.Station)
        {
            addRecord(station.Title, station.Artist, station.Station_id);
        }
    }
}
