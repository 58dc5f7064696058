using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;

namespace Vantora.Radio.Test;

/// <summary>
/// Cycles one player through a fixed list of stations: each end of playback plays the next
/// station, until <see cref="Stop"/>. Main thread.
/// </summary>
public sealed class SwitchStation : Component
{
    public RadioStation[] Stations = [];

    public RadioPlayer? Player;

    private bool stopped = true;
    private int index = -1;

    /// <summary>Plays the next station; the first call plays the first one.</summary>
    public void Next()
    {
        if (Player == null)
        {
            Log.Error("'Player' is null!", this);
            return;
        }

        var wasStopped = stopped;
        stopped = false;
        if (wasStopped)
        {
            onPlaybackEnd(Player.Station);
        }
        else
        {
            // The playback end that follows plays the next station.
            Player.Stop();
        }
    }

    /// <summary>Stops the player and the cycling.</summary>
    public void Stop()
    {
        stopped = true;
        Player?.Stop();
    }

    protected override void Start()
    {
        if (Player != null)
        {
            Player.OnPlaybackEnd += onPlaybackEnd;
        }
    }

    protected override void OnDestroy()
    {
        if (Player != null)
        {
            Player.OnPlaybackEnd -= onPlaybackEnd;
        }
    }

    private void onPlaybackEnd(RadioStation? station)
    {
        if (stopped || Player == null)
        {
            return;
        }

        if (Stations.Length == 0)
        {
            Log.Warning("'Stations' is empty: there is nothing to play.", this);
            return;
        }

        index = index + 1 >= Stations.Length ? 0 : index + 1;
        Player.Station = Stations[index];
        Player.Play();
    }
}
