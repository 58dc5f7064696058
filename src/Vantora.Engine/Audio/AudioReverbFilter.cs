namespace Vantora.Engine.Audio;

/// <summary>
/// Adds the reverberation of a room chosen by <see cref="reverbPreset"/>: a bank of damped
/// feedback delays (the classic parallel-comb, series-all-pass design) per channel, mixed in
/// after the original sound.
/// </summary>
public sealed class AudioReverbFilter : AudioFilter
{
    // Delay lengths in frames at 44.1 kHz: mutually prime, so their echoes never line up.
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    /// <summary>The right channel's lines are this much longer, which decorrelates the two sides.</summary>
    private const int StereoSpread = 23;

    /// <summary>Input level into the bank, keeping eight summed feedback lines inside full scale.</summary>
    private const float InputGain = 0.015f;

    private const float WetScale = 3f;

    private int presetSetting = (int)AudioReverbPreset.Generic;

    // Written on the main thread by Allocate, before the rate is published; then audio thread only.
    private float[][] combs = [];
    private float[][] allPasses = [];
    private int[] combAt = [];
    private int[] allPassAt = [];
    private float[] combMemory = [];
    private AudioReverbPreset heardPreset = AudioReverbPreset.Off;

    /// <summary>The room to sound like; <see cref="AudioReverbPreset.Off"/> passes the sound unchanged.</summary>
    public AudioReverbPreset reverbPreset
    {
        get => (AudioReverbPreset)Volatile.Read(ref presetSetting);
        set => Volatile.Write(ref presetSetting, Enum.IsDefined(value) ? (int)value : (int)AudioReverbPreset.Off);
    }

    /// <inheritdoc />
    protected override void Allocate(int sampleRate)
    {
        var scale = sampleRate / 44100.0;
        combs = new float[CombLengths.Length * 2][];
        allPasses = new float[AllPassLengths.Length * 2][];
        for (var side = 0; side < 2; side++)
        {
            for (var c = 0; c < CombLengths.Length; c++)
            {
                combs[side * CombLengths.Length + c] = new float[(int)((CombLengths[c] + side * StereoSpread) * scale)];
            }

            for (var a = 0; a < AllPassLengths.Length; a++)
            {
                allPasses[side * AllPassLengths.Length + a] = new float[(int)((AllPassLengths[a] + side * StereoSpread) * scale)];
            }
        }

        combAt = new int[combs.Length];
        allPassAt = new int[allPasses.Length];
        combMemory = new float[combs.Length];
    }

    /// <inheritdoc />
    protected override void ClearState()
    {
        foreach (var line in combs)
        {
            Array.Clear(line);
        }

        foreach (var line in allPasses)
        {
            Array.Clear(line);
        }

        Array.Clear(combAt);
        Array.Clear(allPassAt);
        Array.Clear(combMemory);
    }

    /// <inheritdoc />
    protected override void Process(Span<float> stereo, int sampleRate)
    {
        var preset = reverbPreset;
        if (preset == AudioReverbPreset.Off)
        {
            heardPreset = preset;
            return;
        }

        if (heardPreset == AudioReverbPreset.Off)
        {
            ClearState(); // the lines still hold the tail from before the reverb was switched off
        }

        heardPreset = preset;
        var (room, damping, wetLevel) = Character(preset);
        var feedback = 0.7f + 0.28f * room;
        var damp = 0.4f * damping;
        var wet = wetLevel * WetScale;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            var input = (stereo[i] + stereo[i + 1]) * InputGain;
            stereo[i] += wet * Side(0, input, feedback, damp);
            stereo[i + 1] += wet * Side(1, input, feedback, damp);
        }
    }

    /// <summary>Room size, damping of highs and reverberation level, each 0…1.</summary>
    private static (float room, float damping, float wet) Character(AudioReverbPreset preset) => preset switch
    {
        AudioReverbPreset.PaddedCell => (0.10f, 0.90f, 0.15f),
        AudioReverbPreset.Room => (0.35f, 0.60f, 0.20f),
        AudioReverbPreset.Bathroom => (0.45f, 0.10f, 0.35f),
        AudioReverbPreset.Livingroom => (0.30f, 0.80f, 0.15f),
        AudioReverbPreset.Stoneroom => (0.55f, 0.30f, 0.30f),
        AudioReverbPreset.Auditorium => (0.75f, 0.40f, 0.30f),
        AudioReverbPreset.Concerthall => (0.80f, 0.35f, 0.30f),
        AudioReverbPreset.Cave => (0.92f, 0.20f, 0.40f),
        AudioReverbPreset.Arena => (0.90f, 0.40f, 0.35f),
        AudioReverbPreset.Hangar => (0.95f, 0.30f, 0.35f),
        AudioReverbPreset.CarpetedHallway => (0.40f, 0.95f, 0.15f),
        AudioReverbPreset.Hallway => (0.55f, 0.50f, 0.25f),
        AudioReverbPreset.StoneCorridor => (0.60f, 0.30f, 0.30f),
        AudioReverbPreset.Alley => (0.50f, 0.40f, 0.20f),
        AudioReverbPreset.Forest => (0.60f, 0.80f, 0.15f),
        AudioReverbPreset.City => (0.50f, 0.60f, 0.12f),
        AudioReverbPreset.Mountains => (0.95f, 0.60f, 0.20f),
        AudioReverbPreset.Quarry => (0.80f, 0.30f, 0.25f),
        AudioReverbPreset.Plain => (0.70f, 0.70f, 0.10f),
        AudioReverbPreset.ParkingLot => (0.60f, 0.30f, 0.25f),
        AudioReverbPreset.SewerPipe => (0.85f, 0.15f, 0.45f),
        AudioReverbPreset.Underwater => (0.70f, 0.95f, 0.50f),
        _ => (0.50f, 0.50f, 0.25f), // Generic
    };

    /// <summary>One channel's bank for one input frame: the combs in parallel, then the all-passes in series.</summary>
    private float Side(int side, float input, float feedback, float damp)
    {
        var output = 0f;
        var first = side * CombLengths.Length;
        for (var c = first; c < first + CombLengths.Length; c++)
        {
            var line = combs[c];
            var at = combAt[c];
            var delayed = line[at];
            var memory = delayed * (1f - damp) + combMemory[c] * damp;
            combMemory[c] = Math.Abs(memory) < 1e-20f ? 0f : memory; // no denormals in the loop
            line[at] = input + memory * feedback;
            combAt[c] = at + 1 == line.Length ? 0 : at + 1;
            output += delayed;
        }

        first = side * AllPassLengths.Length;
        for (var a = first; a < first + AllPassLengths.Length; a++)
        {
            var line = allPasses[a];
            var at = allPassAt[a];
            var delayed = line[at];
            line[at] = output + delayed * 0.5f;
            output = delayed - output;
            allPassAt[a] = at + 1 == line.Length ? 0 : at + 1;
        }

        return output;
    }
}
