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
                reportLoad(entry, StationListProblemKind.LoadFailed, "The address is empty", string.Empty);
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
                var error = SafeText.Clean(request.error);
                Log.Warning(entry + " - Could not load source: '" + url + "'" + nl + error + nl + "Did you set the correct 'URL'?", this);
                reportLoad(entry, StationListProblemKind.LoadFailed, "Could not load source: " + error, error);
                yield break;
            }

            var body = request.text;
            yield return null;

            readList(entry.DataFormat, body, entry, entry.ReadNumberOfStations, suppressDoubleStations,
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
                reportLoad(entry, StationListProblemKind.LoadFailed, "The entry names no resource", string.Empty);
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
            readList(format, text, entry, entry.ReadNumberOfStations, suppressDoubleStations,
                entry + " - Resource: '" + entry.Resource.name + "' does not contain any active radio stations!");
        }
        finally
        {
            coRoutines.Remove(uid);
        }
    }

    /// <summary>
    /// Reads a list by its format and takes what was found; a list without a station line is
    /// reported with <paramref name="emptyWarning"/>. A stream address is no list.
    /// </summary>
    private void readList(DataFormatURL format, string? text, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations, string emptyWarning)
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
            reportLoad(entry, StationListProblemKind.Empty, result.Problems[0].Text, string.Empty);
            return;
        }

        take(result, entry, suppressDoubleStations, format == DataFormatURL.Text ? Config.DEBUG : CatalogueDebug.isEnabled);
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
                reportLoad(entry, StationListProblemKind.LoadFailed, "The entry names no directory id", string.Empty);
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
                var error = SafeText.Clean(request.error);
                Log.Warning(entry + " - Could not load Shoutcast-ID: '" + entry.ShoutcastID + "'" + nl + error + nl +
                            "Did you set the correct 'Shoutcast-ID'?", this);
                reportLoad(entry, StationListProblemKind.LoadFailed, "Could not load Shoutcast-ID: " + error, error);
                yield break;
            }

            var body = request.text;
            yield return null;

            // The first station of the answer only.
            readList(DataFormatURL.PLS, body, entry, 1, suppressDoubleStations,
                entry + " - Shoutcast-ID: '" + entry.ShoutcastID + "' does not contain any active radio stations!");
        }
        finally
        {
            coRoutines.Remove(uid);
        }
    }
}
