using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Util;
using Description = System.ComponentModel.DescriptionAttribute;

namespace Vantora.Radio.OnRadio;

/// <summary>
/// One call of the OnRadio song-information service. <see cref="Query"/> starts a request routine
/// and returns at once; the routine fetches the XML answer within
/// <see cref="Constants.MAX_WEB_LOAD_WAIT_TIME"/> seconds, reads it and raises
/// <see cref="OnQueryComplete"/> at least one frame later, on every path. Everything runs on the
/// main thread. The service's address and partner token come from <see cref="OnRadioSettings"/>;
/// the token never appears in the log.
/// </summary>
public abstract class BaseService : Component
{
    private readonly List<WebRequest> requests = [];

    /// <summary>
    /// The partner token the OnRadio service issued to the application, sent as "partner_token".
    /// Empty (the default) uses the configured token (<see cref="OnRadioSettings.TOKEN_KEY"/>).
    /// </summary>
    [Description("The partner token of the OnRadio service; empty uses the configured token.")]
    public string Token = string.Empty;

    /// <summary>Raised once at the end of every query, whether it succeeded or not: check the result.</summary>
    public event QueryComplete? OnQueryComplete;

    /// <summary>Starts one query; the answer arrives later through <see cref="OnQueryComplete"/>. Main thread.</summary>
    public abstract void Query();

    /// <summary>Raises <see cref="OnQueryComplete"/>; called once at the end of every query. Main thread.</summary>
    protected virtual void onQueryComplete()
    {
        if (Config.DEBUG)
        {
            Log.Info("onQueryComplete", this);
        }

        EventRaiser.Raise(OnQueryComplete, static h => h(), nameof(OnQueryComplete), this);
    }

    /// <summary>Releases requests still running when the component goes away with its routines.</summary>
    protected override void OnDestroy()
    {
        foreach (var request in requests)
        {
            request.Dispose();
        }

        requests.Clear();
    }

    /// <summary>
    /// The address of the call <paramref name="script"/> and the token to send; false, with a
    /// warning that says what to set, when either is missing or the address would expose the token.
    /// </summary>
    protected bool tryGetCall(string script, [NotNullWhen(true)] out string? baseurl, [NotNullWhen(true)] out string? token)
    {
        baseurl = null;
        token = OnRadioSettings.PartnerToken(Token);
        var serviceUrl = OnRadioSettings.ServiceUrl;
        if (serviceUrl == null)
        {
            Log.Warning(OnRadioSettings.MISSING_URL_WARNING, this);
            return false;
        }

        if (!OnRadioSettings.IsProtected(serviceUrl))
        {
            Log.Warning(OnRadioSettings.INSECURE_URL_WARNING, this);
            return false;
        }

        if (token == null)
        {
            Log.Warning(OnRadioSettings.MISSING_TOKEN_WARNING, this);
            return false;
        }

        baseurl = serviceUrl + "/" + script;
        return true;
    }

    /// <summary>
    /// Runs a query routine. An inactive object cannot run routines: the query is then not sent,
    /// and the completion still follows in the next frame.
    /// </summary>
    protected void startQuery(IEnumerator routine)
    {
        if (isDestroyed || !gameObject.activeInHierarchy)
        {
            Log.Warning("The query is not sent: the object '" + name + "' is inactive.", this);
            Runtime.Post(onQueryComplete);
            return;
        }

        StartCoroutine(routine);
    }

    /// <summary>The end of a query that could not be sent: the completion still comes one frame later.</summary>
    protected IEnumerator skipQuery()
    {
        yield return null;
        onQueryComplete();
    }

    /// <summary>
    /// Logs the address without the token, requests it and hands a non-empty answer to
    /// <paramref name="readAnswer"/>; an HTTP or network failure, or an empty answer, is logged as a
    /// warning starting with <paramref name="failureText"/>. The request is released on every path.
    /// </summary>
    private protected IEnumerator Fetch(QueryAddress address, string failureText, Action<string> readAnswer)
    {
        Log.Info(address.LogText, this);
        var request = WebRequest.Get(address.Url, Constants.MAX_WEB_LOAD_WAIT_TIME, Config.maxDownloadBytes);
        requests.Add(request);
        try
        {
            yield return request;

            if (request.result != WebRequestResult.Success)
            {
                Log.Warning(failureText + request.error, this);
            }
            else if (request.text.Length == 0)
            {
                Log.Warning(failureText + "the answer is empty.", this);
            }
            else
            {
                readAnswer(request.text);
            }
        }
        finally
        {
            requests.Remove(request);
            request.Dispose();
        }
    }
}
