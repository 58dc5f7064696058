using System.Collections.Concurrent;
using System.Net;
using StbImageSharp;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
using Vantora.Radio.Provider.RadioBrowser;

namespace Vantora.Radio.Demo;

/// <summary>
/// Station icons fetched and decoded on the thread pool, a few at a time, and handed to the main
/// thread through <see cref="TakeLoaded"/>: a slow or huge icon never holds up a frame. Icons
/// that fail stay away; a station keeps the cell's plain look. Dispose cancels what is in flight.
/// </summary>
public sealed class FaviconLoader : IDisposable
{
    /// <summary>Icons are small; a larger answer or picture is not an icon.</summary>
    public const int MAX_ICON_BYTES = 256 * 1024;

    public const int MAX_ICON_SIDE = 512;

    private const int ParallelLoads = 4;

    private readonly HttpClient http;
    private readonly SemaphoreSlim slots = new(ParallelLoads);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<(object Owner, Sprite Icon)> loaded = new();

    public FaviconLoader()
    {
        var handler = CertificatePolicy.CreateHandler();
        handler.AutomaticDecompression = DecompressionMethods.All;
        http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(8) };
        http.DefaultRequestHeaders.UserAgent.ParseAdd(RadioBrowserClient.UserAgent);
    }

    /// <summary>Starts loading the icon at <paramref name="address"/> for <paramref name="owner"/>; main thread or any.</summary>
    public void Request(object owner, string address)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(address);
        _ = LoadAsync(owner, address);
    }

    /// <summary>The next icon that finished, if any; main thread, a few per frame.</summary>
    public bool TakeLoaded(out object owner, out Sprite icon)
    {
        var taken = loaded.TryDequeue(out var next);
        (owner, icon) = taken ? next : (null!, null!);
        return taken;
    }

    public void Dispose()
    {
        stop.Cancel();
        http.Dispose();
    }

    private async Task LoadAsync(object owner, string address)
    {
        try
        {
            await slots.WaitAsync(stop.Token).ConfigureAwait(false);
            try
            {
                using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, stop.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MAX_ICON_BYTES)
                {
                    return;
                }

                var data = await ReadLimitedAsync(await response.Content.ReadAsStreamAsync(stop.Token).ConfigureAwait(false)).ConfigureAwait(false);
                if (data != null && Decode(data, address) is { } icon)
                {
                    loaded.Enqueue((owner, icon));
                }
            }
            finally
            {
                slots.Release();
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // No icon: the cell stays as it is.
        }
    }

    private async Task<byte[]?> ReadLimitedAsync(Stream content)
    {
        await using (content)
        {
            using var collected = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await content.ReadAsync(buffer, stop.Token).ConfigureAwait(false)) > 0)
            {
                if (collected.Length + read > MAX_ICON_BYTES)
                {
                    return null;
                }

                collected.Write(buffer, 0, read);
            }

            return collected.ToArray();
        }
    }

    private static Sprite? Decode(byte[] data, string address)
    {
        try
        {
            // The header first: a tiny file may claim a picture of gigabytes.
            var info = ImageInfo.FromStream(new MemoryStream(data));
            if (info is not { Width: > 0 and <= MAX_ICON_SIDE, Height: > 0 and <= MAX_ICON_SIDE })
            {
                return null;
            }

            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Sprite(address, new Texture2D(image.Width, image.Height, image.Data));
        }
        catch (Exception)
        {
            // StbImageSharp reports a broken picture with whatever exception its decoder meets.
            return null;
        }
    }
}
