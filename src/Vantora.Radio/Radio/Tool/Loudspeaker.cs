using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Tool;

/// <summary>
/// A second audio output for a radio player: plays the player's captured samples through the audio
/// source on its own object (so the sound comes from there) and silences the player's own output.
/// Several loudspeakers and a recorder may follow one player; each reads at its own mark.
/// </summary>
/// <remarks>Everything runs on the main thread except <see cref="readPCMData"/>, which the audio thread calls.</remarks>
public class Loudspeaker : Component
{
    /// <summary>The player whose audio is played.</summary>
    public BasePlayer? Player;

    /// <summary>Silence the player while the loudspeaker plays.</summary>
    public bool SilenceSource = true;

    private CapturePlayback? playback;

    /// <summary>Same as <see cref="SilenceSource"/>.</summary>
    public bool isSilenceSource
    {
        get => SilenceSource;
        set => SilenceSource = value;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        playback = CapturePlayback.OnSourceOf(this, readPCMData);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (Player == null)
        {
            Log.Warning("No 'Player' added to the Loudspeaker!", this);
        }
        else
        {
            Player.isCaptureDataStream = true;
        }
    }

    /// <inheritdoc />
    protected override void Update() => playback?.Follow(Player, SilenceSource);

    /// <inheritdoc />
    protected override void OnDisable() => playback?.Stop();

    /// <summary>The sample callback of the loudspeaker's clip, on the audio thread: the captured samples at its own mark.</summary>
    protected virtual void readPCMData(float[] data)
    {
        try
        {
            playback?.Read(Player, data);
        }
        catch (Exception ex)
        {
            // Nothing may leave the audio callback.
            Array.Clear(data);
            Log.Error("Could not read the captured audio: " + ex, this);
        }
    }
}
