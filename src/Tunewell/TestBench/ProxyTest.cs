using System.Collections;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Test;

/// <summary>
/// Downloads a station list with the engine's web loader at start and dumps its active lines,
/// to check access through the device's network configuration. Main thread.
/// </summary>
public sealed class ProxyTest : Component
{
    /// <summary>Lines at the top of the list that are not stations.</summary>
    public const int HEADER_LINES = 3;

    /// <summary>Address of the text resource (set in the scene).</summary>
    public string URL = string.Empty;

    protected override void Start()
    {
        if (BaseHelper.isInternetAvailable)
        {
            StartCoroutine(loadWeb());
        }
        else
        {
            Log.Error("No internet connection available! Can't load file from '" + URL + "'", this);
        }
    }

    private IEnumerator loadWeb()
    {
        if (string.IsNullOrEmpty(URL))
        {
            Log.Warning("'URL' is null or empty!" + Environment.NewLine + "Please add a valid url.", this);
            yield break;
        }

        using var request = WebRequest.Get(URL);
        while (!request.isDone)
        {
            yield return null;
        }

        if (request.result != WebRequestResult.Success || string.IsNullOrEmpty(request.text))
        {
            Log.Warning("Could not load web resource: '" + URL + "'" + Environment.NewLine + request.error + Environment.NewLine +
                        "Did you set the correct 'URL'?", this);
            yield break;
        }

        var lines = BaseHelper.SplitStringToLines(request.text, true, HEADER_LINES);
        if (lines.Count == 0)
        {
            Log.Warning("Web resource: '" + URL + "' does not contain any active radio stations!", this);
        }
        else
        {
            Log.Info(lines.VTDump(), this);
        }
    }
}
