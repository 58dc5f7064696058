namespace Vantora.Radio.Demo;

/// <summary>What a view does about a player error.</summary>
public enum RetryDecision
{
    /// <summary>Audio never started since the user pressed Play: the station cannot be played; say so.</summary>
    NotStarted,

    /// <summary>Audio had played: play again after <see cref="StationRetry.delay"/> seconds.</summary>
    Restart,

    /// <summary>Restarted too often: give up.</summary>
    GiveUp,
}

/// <summary>
/// The restart rule of the views that play one station themselves: a station that played and then
/// failed is restarted, a little later each time, until <see cref="Retries"/> is reached; thirty
/// seconds of audio count as a good run and start the count again. Main thread.
/// </summary>
/// <remarks>
/// Whether audio has played is kept from the user's Play to the user's Stop. The player ends its
/// audio before it reports the error that ended it, so a flag that audio end clears would call
/// every failure a station that never started, and a pending restart would never play.
/// </remarks>
public sealed class StationRetry
{
    /// <summary>Seconds of audio after which the count starts again.</summary>
    public const float ResetPlaytime = 30f;

    private const float DelayStep = 0.3f;

    private int counter = 1;

    /// <summary>How many tries count before giving up (the first play included).</summary>
    public int Retries { get; set; } = 3;

    /// <summary>Audio has played since the user last pressed Play.</summary>
    public bool hasAudioStarted { get; private set; }

    /// <summary>The user stopped the station: a pending restart must not play.</summary>
    public bool isStoppedByUser { get; private set; } = true;

    /// <summary>Seconds until the restart chosen by the last <see cref="Decide"/>.</summary>
    public float delay { get; private set; }

    /// <summary>The user pressed Play: a new station run starts.</summary>
    public void UserPlayed()
    {
        hasAudioStarted = false;
        isStoppedByUser = false;
        counter = 1;
    }

    public void UserStopped() => isStoppedByUser = true;

    public void AudioStarted() => hasAudioStarted = true;

    /// <summary>Called with each play time: a long good run starts the count again.</summary>
    public void Played(float playtime)
    {
        if (playtime > ResetPlaytime)
        {
            counter = 1;
        }
    }

    /// <summary>Chooses what to do about an error; a restart counts as a try.</summary>
    public RetryDecision Decide()
    {
        if (!hasAudioStarted)
        {
            return RetryDecision.NotStarted;
        }

        if (counter < Retries)
        {
            delay = counter * DelayStep;
            counter++;
            return RetryDecision.Restart;
        }

        return RetryDecision.GiveUp;
    }

    public string GiveUpText(string info) => "Restarting station failed more than " + Retries + " times - giving up!" + Environment.NewLine + info;

    public static string RestartText(string info) => "Error occured -> Restarting station." + Environment.NewLine + info;
}
