namespace Vantora.Radio.Test;

/// <summary>
/// The microphone loudness shared by the test bench: written by a microphone component, read by
/// <see cref="AudioControlled"/>. The engine has no capture device, so nothing writes it here
/// and it stays 0. Any thread.
/// </summary>
public static class MicrophoneLevel
{
    private static float level;

    /// <summary>The latest loudness, 0 when silent or without a device.</summary>
    public static float loudness
    {
        get => Volatile.Read(ref level);
        set => Volatile.Write(ref level, value);
    }
}
