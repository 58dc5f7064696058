using System.Collections;
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.OnRadio.Model;
using Description = System.ComponentModel.DescriptionAttribute;

namespace Vantora.Radio.OnRadio;

/// <summary>
/// Asks for the top songs of a genre ("topsongs.php"). Each song becomes a record with its title,
/// artist and the id of a station that plays it.
/// </summary>
public class TopsongsService : BaseRecordService
{
    private const string SCRIPT = "topsongs.php";
    /// <summary>
    /// A Limit equal to this is not sent, so the number has to agree with what the service returns
    /// without page_size.
    /// </summary>
    private const int DEFAULT_LIMIT = 20;

    /// <summary>Genre of the songs; <see cref="Genre.All"/> asks for hit music.</summary>
    [Description("Genre for the search. 'All' will lead to 'Hit Music'.")]
    public Genre Genre = Genre.All;

    /// <summary>Most songs in one answer, 1 to 50.</summary>
    [Description("Maximum number of songs, 1 to 50 (default: 20).")]
    public int Limit = DEFAULT_LIMIT;

    /// <summary>Whether stations outside the US are included.</summary>
    [Description("Include non-US (international) stations (default: true).")]
    public bool International = true;

    /// <summary>Whether only songs playing now are returned.</summary>
    [Description("Only songs that are playing now (default: true).")]
    public bool CurrentlyPlaying = true;

    /// <summary>The last answer that could be read; null before the first.</summary>
    public Songs? Songs { get; private set; }

    /// <inheritdoc />
    public override void Query() => startQuery(query());

    /// <inheritdoc />
    protected override void OnValidate() => Limit = Math.Clamp(Limit, MIN_LIMIT, MAX_LIMIT);

    /// <summary>Runs one query: asks the service, reads the answer, then raises the completion event. Main thread, one step per frame.</summary>
    protected IEnumerator query()
    {
        // Rejects undefined values first, since getGenre would throw for an index outside its
        // table.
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

        // All has no text of its own and q is always sent, so Hit Music stands in for it; the
        // Genre field itself keeps All.
        var genre = Util.Helper.getGenre(Genre == Genre.All ? Genre.HitMusic : Genre);
        yield return executeCall(createUrl(baseurl, token, genre));
        onQueryComplete();
    }

    internal QueryAddress createUrl(string baseurl, string token, string genre)
    {
        // For Hit Music the query starts as q=Hit%20Music&mp3only=1.
        var address = new QueryAddress(baseurl).Append("q=").AppendValue(genre).Append("&mp3only=1");
        if (International)
        {
            address.Append("&intl=1");
        }

        if (Limit != DEFAULT_LIMIT)
        {
            address.Append("&page_size=" + Limit.ToString(CultureInfo.InvariantCulture));
        }

        // The parameter is the inverse of the field: it is sent only to widen the search beyond
        // songs playing now.
        if (!CurrentlyPlaying)
        {
            address.Append("&nonplaying=1");
        }

        return address.Append("&partner_token=").AppendToken(token.Trim());
    }

    private IEnumerator executeCall(QueryAddress apiCall) => Fetch(apiCall, "Could not query the API: ", ReadAnswer);

    private void ReadAnswer(string body)
    {
        var answer = XmlHelper.DeserializeFromString<Songs>(body, false);
        if (answer == null)
        {
            return; // logged by the reader; the previous answer and records stay
        }

        Songs = answer;
        // An empty but readable answer has already replaced Songs here, so Songs then holds no
        // songs and no record is added.
        if (answer.Song.Count == 0)
        {
            Log.Warning("No songs found.", this);
            return;
        }

        Log.Info("Songs: " + answer.Song.Count, this);
        Log.Info(answer.ToString(), this);
        foreach (var song in answer.Song)
        {
            addRecord(song.Songtitle, song.Songartist, song.Station_id);
        }
    }
}
