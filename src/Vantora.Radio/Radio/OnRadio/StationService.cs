using System.Collections;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.OnRadio.Model;
using Description = System.ComponentModel.DescriptionAttribute;

namespace Vantora.Radio.OnRadio;

/// <summary>Looks up the stream address of a station by its service id ("uberstationurlxml.php").</summary>
public class StationService : BaseService
{
    private const string SCRIPT = "uberstationurlxml.php";

    /// <summary>Id of the station at the song-information service.</summary>
    [Description("Id of the station at the OnRadio service.")]
    public string? StationId;

    /// <summary>The last answer that could be read; null before the first.</summary>
    public Stations? Station { get; protected set; }

    /// <inheritdoc />
    public override void Query() => startQuery(query());

    /// <summary>Runs one query: asks the service, reads the answer, then raises the completion event. Main thread, one step per frame.</summary>
    protected IEnumerator query()
    {
        if (!tryGetCall(SCRIPT, out var baseurl, out var token))
        {
            yield return skipQuery();
            yield break;
        }

        yield return Fetch(createUrl(baseurl, token), "Could not call the API: ", ReadAnswer);
        onQueryComplete();
    }

    /// <summary>
    /// A null StationId is sent as an empty station_id instead of failing on Trim; " 42 " goes out
    /// as station_id=42.
    /// </summary>
    internal QueryAddress createUrl(string baseurl, string token) =>
        new QueryAddress(baseurl)
            .Append("station_id=").AppendValue((StationId ?? string.Empty).Trim())
            .Append("&partner_token=").AppendToken(token.Trim());

    private void ReadAnswer(string body)
    {
        Log.Info(body, this);
        var answer = XmlHelper.DeserializeFromString<Stations>(body, false);
        // An unreadable body leaves the previous Station in place, so after a query it may still
        // describe an earlier StationId.
        if (answer != null)
        {
            Station = answer;
        }
    }
}
