namespace Vantora.Radio;

/// <summary>What kind of failure ended or refused a player's last playback, for a caller that acts on it (a command line's exit code).</summary>
public enum PlayerFailure
{
    /// <summary>No failure: the playback is running, was stopped, or never started.</summary>
    None,

    /// <summary><c>Play</c> refused the station or its settings before connecting.</summary>
    Refused,

    /// <summary>The station could not be reached: no network, no answer, an error status.</summary>
    Unreachable,

    /// <summary>The station answered with something that is not audio the player decodes (a web page, other bytes, another codec).</summary>
    NotAudio,

    /// <summary>The stream was connected or playing, then ended, stalled or broke off.</summary>
    Lost,
}
