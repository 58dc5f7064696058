using System.Collections;
using StbImageSharp;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Tool;

/// <summary>
/// Downloads an image (PNG, JPEG, …) and makes it a station's <see cref="RadioStation.Icon"/>.
/// Each <c>Load</c> runs its own download routine; several may run at once. Main thread.
/// </summary>
public class LoadIconForStation : Component
{
    /// <summary>Loads the icon of the player's current station from <paramref name="url"/>.</summary>
    public void Load(BasePlayer? player, string url) => Load(player?.CurrentStation, url);

    /// <summary>Starts downloading <paramref name="url"/> as the icon of <paramref name="station"/>; a failure leaves the icon as it was.</summary>
    public void Load(RadioStation? station, string url)
    {
        if (station == null)
        {
            Log.Warning("No station given to load an icon for!", this);
            return;
        }

        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("Could not load image: no URL given.", this);
            return;
        }

        StartCoroutine(LoadIcon(station, url));
    }

    private IEnumerator LoadIcon(RadioStation station, string url)
    {
        var request = WebRequest.Get(url, Constants.MAX_SHOUTCAST_LOAD_WAIT_TIME, Config.maxDownloadBytes);
        try
        {
            yield return request;
            if (request.result != WebRequestResult.Success)
            {
                Log.Warning("Could not load image: " + request.error, this);
                yield break;
            }

            var icon = Decode(station, request.data);
            if (icon != null)
            {
                station.Icon = icon;
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    private Sprite? Decode(RadioStation station, byte[] data)
    {
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Sprite(station.Name ?? string.Empty, new Texture2D(image.Width, image.Height, image.Data));
        }
        catch (Exception ex)
        {
            Log.Warning("Could not load image: " + ex.Message, this);
            return null;
        }
    }
}
