using Vantora.Engine.Platform;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>
/// Which open-directory servers to ask, in which order: the one server a setting names, or those
/// the directory's server list names. The list is fetched once and kept; each call starts at a
/// randomly picked server (spreading clients over them, as the directory asks) and goes on with
/// the next one when it fails. Any thread.
/// </summary>
public sealed class DirectoryServers
{
    private readonly Uri? serverList;
    private readonly Random random;
    private IReadOnlyList<Uri>? servers;

    private DirectoryServers(IReadOnlyList<Uri>? servers, Uri? serverList, Random random)
    {
        this.servers = servers;
        this.serverList = serverList;
        this.random = random;
    }

    /// <summary>These servers (scheme, host and port each).</summary>
    public static DirectoryServers Listed(IEnumerable<Uri> servers, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(servers);
        var list = servers.ToArray();
        ArgumentOutOfRangeException.ThrowIfZero(list.Length, nameof(servers));
        foreach (var server in list)
        {
            ArgumentNullException.ThrowIfNull(server, nameof(servers));
            if (!IsWebAddress(server))
            {
                throw new ArgumentException("A directory server must be an absolute http or https address: " + server, nameof(servers));
            }
        }

        return new DirectoryServers(list, null, random ?? Random.Shared);
    }

    /// <summary>The servers named by the server list at this address (a JSON list of objects with a "name"), reached by its scheme.</summary>
    public static DirectoryServers Discovered(Uri serverList, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(serverList);
        if (!IsWebAddress(serverList))
        {
            throw new ArgumentException("The server list must be an absolute http or https address: " + serverList, nameof(serverList));
        }

        return new DirectoryServers(null, serverList, random ?? Random.Shared);
    }

    /// <summary>
    /// The one server <paramref name="configured"/> names (the value of
    /// <see cref="Constants.RADIOBROWSER_URL_VARIABLE"/>), else the directory's own server list. A value
    /// that is not an http or https address is reported and the server list used instead.
    /// </summary>
    public static DirectoryServers FromSetting(string? configured)
    {
        var text = configured?.Trim();
        if (!string.IsNullOrEmpty(text))
        {
            if (Uri.TryCreate(text, UriKind.Absolute, out var server) && IsWebAddress(server))
            {
                return Listed([server]);
            }

            Log.Warning("'" + Constants.RADIOBROWSER_URL_VARIABLE + "' is not an http or https address: '" + SafeText.Clean(text) + "'" +
                        Environment.NewLine + "Using the directory's server list " + Constants.DEFAULT_RADIOBROWSER_SERVER_LIST + " instead.");
        }

        return Discovered(new Uri(Constants.DEFAULT_RADIOBROWSER_SERVER_LIST));
    }

    /// <summary>The servers from the environment variable <see cref="Constants.RADIOBROWSER_URL_VARIABLE"/>, read now.</summary>
    public static DirectoryServers FromEnvironment() =>
        FromSetting(Environment.GetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE));

    /// <summary>The servers to try for one call, the first picked at random.</summary>
    internal async Task<IReadOnlyList<Uri>> OrderAsync(Func<Uri, CancellationToken, Task<DirectoryFetch>> fetch, CancellationToken cancel)
    {
        var known = Volatile.Read(ref servers) ?? await DiscoverAsync(fetch, cancel).ConfigureAwait(false);
        var start = known.Count == 1 ? 0 : random.Next(known.Count);
        return [.. known.Skip(start), .. known.Take(start)];
    }

    private async Task<IReadOnlyList<Uri>> DiscoverAsync(Func<Uri, CancellationToken, Task<DirectoryFetch>> fetch, CancellationToken cancel)
    {
        var list = serverList!;
        var answer = await fetch(list, cancel).ConfigureAwait(false);
        var names = answer.Body is { } body ? DirectoryAnswerReader.ReadServerNames(body, list.Authority) : null;
        var found = names?.Items
            .Select(name => Uri.TryCreate(list.Scheme + "://" + name, UriKind.Absolute, out var server) ? server : null)
            .OfType<Uri>()
            .ToArray();
        if (found is not { Length: > 0 })
        {
            // The list's own host serves the directory too: a client that cannot read the list still gets an answer.
            return [new Uri(list.GetLeftPart(UriPartial.Authority))];
        }

        Volatile.Write(ref servers, found);
        return found;
    }

    private static bool IsWebAddress(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);
}
