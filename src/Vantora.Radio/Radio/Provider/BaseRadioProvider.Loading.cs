using System.Collections;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider;

// The load routines. Each runs as a coroutine of this source under an id from addCoRoutine and
// removes that id when it ends, whatever the outcome, so a failure never leaves the source not
// ready. A downloaded list is parsed in the frame after it arrived, in one step. Downloads wait for
// one of MAX_PARALLEL_LIST_LOADS slots and stop at Config.MAX_DOWNLOAD_SIZE.
public abstract partial class BaseRadioProvider
{
    // Downloads of this source in flight (main thread).
    private int runningDownloads;

    /// <summary>Loads the list at <see cref="RadioEntryURL.FinalURL"/> (web or "file://") and reads it by the entry's data format.</summary>
    protected IEnumerator loadWeb(string uid, RadioEntryURL entry, bool suppressDoubleStations)
    {
        try
        {
            var nl = Environment.NewLine;
            var url = entry.FinalURL;
            if (string.IsNullOrEmpty(url))
            {
                Log.Warning(entry + ": 'URL' is null or empty!" + nl + "Please add a valid URL.", this);
                yield break;
            }

            while (runningDownloads >= Constants.MAX_PARALLEL_LIST_LOADS)
            {
                yield return null;
            }

            runningDownloads++;
            using var request = WebRequest.Get(url, Constants.MAX_WEB_LOAD_WAIT_TIME, Config.maxDownloadBytes);
            try
            {
                yield return request;
            }
            finally
            {
                runningDownloads--;
            }

            if (request.result != WebRequestResult.Success)
            {
                Log.Warning(entry + " - Could not load source: '" + url + "'" + nl + SafeText.Clean(request.error) + nl + "Did you set the correct 'URL'?", this);
                yield break;
            }

            var body = request.text;
            var lines = Helper.SplitStringToLines(body);
            yield return null;

            if (lines.Count == 0)
            {
                Log.Warning(entry + " - URL: '" + url + "' does not contain any active radio stations!", this);
                yield break;
            }

            fillStations(entry.DataFormat, body, lines, entry, entry.ReadNumberOfStations, suppressDoubleStations);
        }
        finally
        {
            coRoutines.Remove(uid);
        }
    }

    /// <summary>Reads the list of a text resource packed with the application by the entry's data format.</summary>
    protected IEnumerator loadResource(string uid, RadioEntryResource entry, bool suppressDoubleStations)
    {
        try
        {
            var nl = Environment.NewLine;
            if (entry.Resource == null)
            {
                Log.Warning(entry + ": resource field 'Resource' is null or empty!" + nl + "Please add a valid resource.", this);
                yield break;
            }

            var text = entry.Resource.text;
            var lines = Helper.SplitStringToLines(text);
            yield return null;

            if (lines.Count == 0)
            {
                Log.Warning(entry + " - Resource: '" + entry.Resource.name + "' does not contain any active radio stations!", this);
                yield break;
            }

            var format = entry.DataFormat switch
            {
                DataFormatResource.Text => DataFormatURL.Text,
                DataFormatResource.M3U => DataFormatURL.M3U,
                DataFormatResource.PLS => DataFormatURL.PLS,
                _ => DataFormatURL.Stream
            };
            fillStations(format, text, lines, entry, entry.ReadNumberOfStations, suppressDoubleStations);
        }
        finally
        {
            coRoutines.Remove(uid);
        }
    }

    /// <summary>
    /// Hands a list to the reader of its format. The M3U reader gets the comment lines too, since
    /// its directives begin with "#"; a stream address is no list.
    /// </summary>
    private void fillStations(DataFormatURL format, string text, List<string> lines, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations)
    {
        switch (format)
        {
            case DataFormatURL.Text:
                fillStationsFromText(lines, entry, readNumberOfStations, suppressDoubleStations);
                break;
            case DataFormatURL.M3U:
                fillStationsFromM3U(Helper.SplitStringToLines(text, false), entry, readNumberOfStations, suppressDoubleStations);
                break;
            case DataFormatURL.PLS:
                fillStationsFromPLS(lines, entry, readNumberOfStations, suppressDoubleStations);
                break;
            default:
                Log.Warning("Not implemented!", this);
                break;
        }
    }

    /// <summary>
    /// Whether a list named inside the list that <paramref name="entry"/> supplied may be loaded: a
    /// list fetched over http(s) names further lists only over http(s), so a server cannot make the
    /// catalogue read the user's files. Local lists and packed resources may name local lists.
    /// </summary>
    private static bool mayNest(BaseRadioEntry entry, string address) =>
        entry is not RadioEntryURL parent || !isRemote(parent.FinalURL) || isRemote(address);

    private static bool isRemote(string? address) =>
        address != null && (address.StartsWith(Constants.PREFIX_HTTP, StringComparison.OrdinalIgnoreCase) ||
                            address.StartsWith(Constants.PREFIX_HTTPS, StringComparison.OrdinalIgnoreCase));

    /// <summary>Asks the station directory for the station's PLS list and takes its first station.</summary>
    protected IEnumerator loadShoutcast(string uid, RadioEntryShoutcast entry, bool suppressDoubleStations)
    {
        try
        {
            var nl = Environment.NewLine;
            var url = entry.FinalURL;
            if (url == null)
            {
                Log.Warning(entry + ": field 'ShoutcastID' is null or empty!" + nl + "Please add a valid Shoutcast-ID.", this);
                yield break;
            }

            while (runningDownloads >= Constants.MAX_PARALLEL_LIST_LOADS)
            {
                yield return null;
            }

            runningDownloads++;
            using var request = WebRequest.Get(url, Constants.MAX_SHOUTCAST_LOAD_WAIT_TIME, Config.maxDownloadBytes);
            try
            {
                yield return request;
            }
            finally
            {
                runningDownloads--;
            }

            if (request.result != WebRequestResult.Success)
            {
                Log.Warning(entry + " - Could not load Shoutcast-ID: '" + entry.ShoutcastID + "'" + nl + SafeText.Clean(request.error) + nl +
                            "Did you set the correct 'Shoutcast-ID'?", this);
                yield break;
            }

            var lines = Helper.SplitStringToLines(request.text);
            yield return null;

            if (lines.Count == 0)
            {
                Log.Warning(entry + " - Shoutcast-ID: '" + entry.ShoutcastID + "' does not contain any active radio stations!", this);
            }
            else
            {
                fillStationsFromPLS(lines, entry, 1, suppressDoubleStations);
            }
        }
        finally
        {
            coRoutines.Remove(uid);
        }
    }
}
