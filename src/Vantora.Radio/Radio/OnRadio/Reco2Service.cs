using System.Collections;
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.OnRadio.Model;
using Description = System.ComponentModel.DescriptionAttribute;

namespace Vantora.Radio.OnRadio;

/// <summary>
/// Asks for songs recommended for an artist ("reco2.php"). Each song becomes a record with its
/// title, artist and the id of a station that plays it.
/// </summary>
public class Reco2Service : BaseRecordService
{
    private const string SCRIPT = "reco2.php";
    private const int DEFAULT_LIMIT = 25;

    // Sent as it is, not trimmed, unlike the playlist filters.
    /// <summary>Artist the recommendations are for.</summary>
    [Description("Artist for the recommendations.")]
    public string? Artist;

    /// <summary>Most songs in one answer, 1 to 50.</summary>
    [Description("Maximum number of songs, 1 to 50 (default: 25).")]
    public int Limit = DEFAULT_LIMIT;

    /// <summary>Whether stations outside the US are included.</summary>
    [Description("Include non-US (international) stations (default: true).")]
    public bool International = true;

    /// <summary>The last answer that could be read; null before the first.</summary>
    public Songs? Songs { get; private set; }

    /// <inheritdoc />
    public override void Query() => startQuery(query());

    /// <inheritdoc />
    protected override void OnValidate() => Limit = Math.Clamp(Limit, MIN_LIMIT, MAX_LIMIT);

    /// <summary>Runs one query: asks the service, reads the answer, then raises the completion event. Main thread, one step per frame.</summary>
    protected IEnumerator query()
    {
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
        var address = new QueryAddress(baseurl);
        if (Limit != DEFAULT_LIMIT)
        {
            address.Append("howmany=" + Limit.ToString(CultureInfo.InvariantCulture));
        }

        if (International)
        {
            address.Append("&intl=1");
        }

        address.Append("&mp3only=1");
        if (!string.IsNullOrEmpty(Artist))
        {
            address.Append("&artist=").AppendValue(Artist);
        }

        return address.Append("&partner_token=").AppendToken(token);
    }

    private void ReadAnswer(string body)
    {
        Log.Info(body, this);
        var answer = XmlHelper.DeserializeFromString<Songs>(body, false);
        if (answer == null)
        {
            return; // logged by the reader; the previous answer and records stay
        }

        Songs = answer;
        Log.Info("Songs: " + answer.Song.Count, this);
        Log.Info(answer.ToString(), this);
        foreach (var song in answer.Song)
        {
            addRecord(song.Songtitle, song.Songartist, song.Station_id);
        }
    }
}
