using System.Net;
using System.Net.Http.Headers;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>
/// A client of the open radio directory (the radio-browser API): searches, station ids, the tags,
/// countries and languages for pickers, and the click a station gets when it is played. Calls run
/// on the thread pool and never throw for what a server does: a failure comes back as a
/// <see cref="DirectoryResult{T}"/> with its reason, after every server was tried. Each answer may be
/// at most <see cref="MaxAnswerBytes"/> long. Safe to use from several threads at once.
/// </summary>
public sealed class RadioBrowserClient : IDisposable
{
    private readonly HttpClient http;
    private readonly DirectoryServers servers;

    /// <param name="servers">The servers to ask; <see cref="DirectoryServers.FromEnvironment"/> for the user's setting.</param>
    /// <param name="maxAnswerBytes">Longest answer, after decompression; 0 takes <see cref="Config.maxDownloadBytes"/>.</param>
    /// <param name="timeout">Time one server may take for one answer; null takes <see cref="Constants.MAX_RADIOBROWSER_WAIT_TIME"/>.</param>
    public RadioBrowserClient(DirectoryServers servers, long maxAnswerBytes = 0, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(servers);
        ArgumentOutOfRangeException.ThrowIfNegative(maxAnswerBytes);
        this.servers = servers;
        MaxAnswerBytes = maxAnswerBytes == 0 ? Config.maxDownloadBytes : maxAnswerBytes;
        Timeout = timeout ?? TimeSpan.FromSeconds(Constants.MAX_RADIOBROWSER_WAIT_TIME);
        var handler = CertificatePolicy.CreateHandler();
        handler.AutomaticDecompression = DecompressionMethods.All;
        http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd(UserAgent);
        http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    }

    /// <summary>What every request names itself with, as the directory asks of its clients.</summary>
    public static string UserAgent => Constants.ASSET_NAME + "/" + Constants.ASSET_VERSION;

    /// <summary>The largest answer read, in bytes; a longer one fails.</summary>
    public long MaxAnswerBytes { get; }

    /// <summary>How long one request may take before it fails.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The stations that match, one page of them.</summary>
    public Task<DirectoryResult<RadioStation>> SearchAsync(DirectoryQuery query, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(query);
        var path = query.ToPathAndQuery();
        return CallAsync(path, DirectoryAnswerReader.ReadStations, cancel);
    }

    /// <summary>The station with this directory id; no item when the directory does not know it.</summary>
    public Task<DirectoryResult<RadioStation>> StationAsync(string id, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        return CallAsync("/json/stations/byuuid/" + Uri.EscapeDataString(id.Trim()), DirectoryAnswerReader.ReadStations, cancel);
    }

    /// <summary>The tags with the most stations first.</summary>
    public Task<DirectoryResult<DirectoryCategory>> TagsAsync(CancellationToken cancel = default) =>
        CategoriesAsync("tags", null, cancel);

    /// <summary>The countries with the most stations first; their codes are what a search takes.</summary>
    public Task<DirectoryResult<DirectoryCategory>> CountriesAsync(CancellationToken cancel = default) =>
        CategoriesAsync("countries", "iso_3166_1", cancel);

    /// <summary>Asks the directory for its languages and the number of stations in each.</summary>
    public Task<DirectoryResult<DirectoryCategory>> LanguagesAsync(CancellationToken cancel = default) =>
        CategoriesAsync("languages", "iso_639", cancel);

    /// <summary>
    /// Counts one play of a directory station (the directory's "url" call), which keeps its
    /// popularity true. False, with a warning logged, when no server took it; a station without a
    /// directory id gives false at once.
    /// </summary>
    public async Task<bool> CountClickAsync(RadioStation station, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(station);
        if (string.IsNullOrWhiteSpace(station.DirectoryId))
        {
            return false;
        }

        var answer = await CallAsync<object>("/json/url/" + Uri.EscapeDataString(station.DirectoryId.Trim()),
            (_, server) => new DirectoryResult<object>([], 0, server, null), cancel).ConfigureAwait(false);
        if (!answer.isSuccess)
        {
            Log.Warning(station + Environment.NewLine + "Could not count the play with the directory: " + answer.Error);
        }

        return answer.isSuccess;
    }

    /// <summary>Closes the connections to the directory.</summary>
    public void Dispose() => http.Dispose();

    private Task<DirectoryResult<DirectoryCategory>> CategoriesAsync(string list, string? codeField, CancellationToken cancel) =>
        CallAsync("/json/" + list + "?order=stationcount&reverse=true&hidebroken=true",
            (body, server) => DirectoryAnswerReader.ReadCategories(body, server, codeField), cancel);

    /// <summary>Asks the servers in turn until one gives a usable answer.</summary>
    private async Task<DirectoryResult<T>> CallAsync<T>(string pathAndQuery, Func<ReadOnlyMemory<byte>, string, DirectoryResult<T>> read, CancellationToken cancel)
    {
        var failures = new List<string>();
        try
        {
            foreach (var server in await servers.OrderAsync(FetchAsync, cancel).ConfigureAwait(false))
            {
                var fetched = await FetchAsync(new Uri(server, pathAndQuery), cancel).ConfigureAwait(false);
                var result = fetched.Body is { } body ? read(body, server.Authority) : DirectoryResult<T>.Failed(fetched.Error!);
                if (result.isSuccess)
                {
                    return result;
                }

                failures.Add(result.Error!);
                if (!fetched.TryNextServer)
                {
                    break;
                }
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return DirectoryResult<T>.Failed("The directory search was cancelled.");
        }

        return DirectoryResult<T>.Failed(string.Join(" ", failures) +
                                         " Check the network connection, or set " + Constants.RADIOBROWSER_URL_VARIABLE + " to a directory server that answers.");
    }

    private async Task<DirectoryFetch> FetchAsync(Uri address, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Timeout);
        var where = address.Authority;
        try
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                // A server in trouble (5xx, too many requests) may be alone in it; a request it refuses, every server refuses.
                return new DirectoryFetch(null, "The directory " + where + " answered " + status + " " + response.ReasonPhrase + ".",
                    status >= 500 || status == 429);
            }

            if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            {
                return new DirectoryFetch(null, TooLarge(where), true);
            }

            await using var content = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var body = await ReadLimitedAsync(content, deadline.Token).ConfigureAwait(false);
            return body == null ? new DirectoryFetch(null, TooLarge(where), true) : new DirectoryFetch(body, null, true);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new DirectoryFetch(null, "The directory " + where + " did not answer within " + Timeout.TotalSeconds + " s.", true);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            return new DirectoryFetch(null, "Could not reach the directory " + where + ": " + ex.Message, true);
        }
    }

    /// <summary>The whole body, or null once it passes the limit: an endless or inflated answer is not read on.</summary>
    private async Task<byte[]?> ReadLimitedAsync(Stream content, CancellationToken cancel)
    {
        using var collected = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await content.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (collected.Length + read > MaxAnswerBytes)
            {
                return null;
            }

            collected.Write(buffer, 0, read);
        }

        return collected.ToArray();
    }

    private string TooLarge(string server) =>
        "The directory " + server + " sent an answer larger than the limit of " + MaxAnswerBytes + " bytes.";
}
