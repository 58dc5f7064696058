using System.Collections;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider.Lists;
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
                ReportLoad(entry, StationListProblemKind.LoadFailed, "The address is empty", string.Empty);
                yield break;
            }

            var answer = new ListAnswer();
            yield return Download(url, Constants.MAX_WEB_LOAD_WAIT_TIME, answer);
            if (answer.error != null)
            {
                Log.Warning(entry + " - Could not load source: '" + url + "'" + nl + answer.error + nl + "Did you set the correct 'URL'?", this);
                ReportLoad(entry, StationListProblemKind.LoadFailed, "Could not load source: " + answer.error, answer.error);
                yield break;
            }

            yield return null;

            ReadList(entry.DataFormat, answer.text, entry, entry.ReadNumberOfStations, suppressDoubleStations,
                entry + " - URL: '" + url + "' does not contain any active radio stations!");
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
                ReportLoad(entry, StationListProblemKind.LoadFailed, "The entry names no resource", string.Empty);
                yield break;
            }

            var text = entry.Resource.text;
            yield return null;

            var format = entry.DataFormat switch
            {
                DataFormatResource.Text => DataFormatURL.Text,
                DataFormatResource.M3U => DataFormatURL.M3U,
                DataFormatResource.PLS => DataFormatURL.PLS,
                _ => DataFormatURL.Stream
            };
            ReadList(format, text, entry, entry.ReadNumberOfStations, suppressDoubleStations,
                entry + " - Resource: '" + entry.Resource.name + "' does not contain any active radio stations!");
        }
        finally
        {
            coRoutines.Remove(uid);
        }
    }

    /// <summary>
    /// Waits for one of the download slots, then fetches <paramref name="url"/> into
    /// <paramref name="answer"/>; run nested, it ends in the frame the answer arrived. The slot is
    /// given back and the request disposed however the routine ends.
    /// </summary>
    private IEnumerator Download(string url, int timeoutSeconds, ListAnswer answer)
    {
        while (runningDownloads >= Constants.MAX_PARALLEL_LIST_LOADS)
        {
            yield return null;
        }

        runningDownloads++;
        using var request = WebRequest.Get(url, timeoutSeconds, Config.maxDownloadBytes);
        try
        {
            yield return request;
        }
        finally
        {
            runningDownloads--;
        }

        if (request.result == WebRequestResult.Success)
        {
            answer.text = request.text;
        }
        else
        {
            answer.error = SafeText.Clean(request.error);
        }
    }

    /// <summary>What a download brought: the body, or the reason it failed (cleaned for the log and terminals).</summary>
    private sealed class ListAnswer
    {
        public string? text;
        public string? error;
    }

    /// <summary>
    /// Reads a list by its format and takes what was found; a list without a station line is
    /// reported with <paramref name="emptyWarning"/>. A stream address is no list.
    /// </summary>
    private void ReadList(DataFormatURL format, string? text, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations, string emptyWarning)
    {
        var result = format switch
        {
            DataFormatURL.Text => TextList.Read(text, entry, readNumberOfStations, stations),
            DataFormatURL.M3U => M3UList.Read(text, entry, readNumberOfStations, stations),
            DataFormatURL.PLS => PLSList.Read(text, entry, readNumberOfStations, stations),
            _ => null
        };
        if (result == null)
        {
            Log.Warning("Not implemented!", this);
            return;
        }

        if (result.IsEmpty)
        {
            Log.Warning(emptyWarning, this);
            problems.Add(new StationSourceProblem(ListName(entry), result.Problems[0]));
            return;
        }

        Take(result, entry, suppressDoubleStations, format == DataFormatURL.Text ? Config.DEBUG : CatalogueDebug.isEnabled);
    }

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
                ReportLoad(entry, StationListProblemKind.LoadFailed, "The entry names no directory id", string.Empty);
                yield break;
            }

            var answer = new ListAnswer();
            yield return Download(url, Constants.MAX_SHOUTCAST_LOAD_WAIT_TIME, answer);
            if (answer.error != null)
            {
                Log.Warning(entry + " - Could not load Shoutcast-ID: '" + entry.ShoutcastID + "'" + nl + answer.error + nl +
                            "Did you set the correct 'Shoutcast-ID'?", this);
                ReportLoad(entry, StationListProblemKind.LoadFailed, "Could not load Shoutcast-ID: " + answer.error, answer.error);
                yield break;
            }

            yield return null;

            // The first station of the answer only.
            ReadList(DataFormatURL.PLS, answer.text, entry, 1, suppressDoubleStations,
                entry + " - Shoutcast-ID: '" + entry.ShoutcastID + "' does not contain any active radio stations!");
        }
        finally
        {
            coRoutines.Remove(uid);
        }
    }
}
