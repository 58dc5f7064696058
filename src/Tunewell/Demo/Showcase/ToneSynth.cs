namespace Tunewell.Demo;

/// <summary>
/// Makes the showcase's sound: one to three notes, each a sum of harmonics whose levels drift
/// slowly, so the spectrum moves. The main thread picks the <see cref="preset"/>; the audio thread
/// calls <see cref="Fill"/> through the clip's PCM reader. Allocates nothing once made.
/// </summary>
internal sealed class ToneSynth
{
    public static readonly string[] PresetNames =
    [
        "Arpeggio in A minor",
        "C major chord",
        "Drone on A (55 Hz)",
        "Pure sine, 440 Hz",
    ];

    private const int MaxNotes = 3;
    private const int MaxHarmonics = 24;
    private const double HighestHarmonicHz = 7000;
    private const float Level = 0.18f;
    private const double ArpeggioStepSeconds = 0.3;

    private static readonly double[] Arpeggio = [220.00, 261.63, 329.63, 440.00];
    private static readonly double[] Chord = [261.63, 329.63, 392.00];

    private readonly int sampleRate;
    private readonly double[,] phases = new double[MaxNotes, MaxHarmonics];
    private readonly double[] notes = new double[MaxNotes];
    private long framesPlayed;
    private int presetIndex;

    public ToneSynth(int sampleRate)
    {
        this.sampleRate = sampleRate;
    }

    /// <summary>Index into <see cref="PresetNames"/>. Set on the main thread, read on the audio thread.</summary>
    public int preset
    {
        get => Volatile.Read(ref presetIndex);
        set => Volatile.Write(ref presetIndex, Math.Clamp(value, 0, PresetNames.Length - 1));
    }

    /// <summary>Fills interleaved stereo samples. Audio thread.</summary>
    public void Fill(float[] data)
    {
        var current = preset;
        for (var i = 0; i + 1 < data.Length; i += 2)
        {
            var time = framesPlayed / (double)sampleRate;
            var noteCount = Notes(current, time);
            var sample = 0.0;
            for (var n = 0; n < noteCount; n++)
            {
                sample += Note(n, notes[n], time, pure: current == 3);
            }

            var value = (float)(sample * Level / Math.Max(1, noteCount));
            data[i] = value;
            data[i + 1] = value;
            framesPlayed++;
        }
    }

    private int Notes(int current, double time)
    {
        switch (current)
        {
            case 0:
                notes[0] = Arpeggio[(int)(time / ArpeggioStepSeconds) % Arpeggio.Length];
                return 1;
            case 1:
                Array.Copy(Chord, notes, Chord.Length);
                return Chord.Length;
            case 2:
                notes[0] = 55.0;
                return 1;
            default:
                notes[0] = 440.0;
                return 1;
        }
    }

    private double Note(int note, double frequency, double time, bool pure)
    {
        var sum = 0.0;
        var harmonics = pure ? 1 : Math.Min(MaxHarmonics, (int)(HighestHarmonicHz / frequency));
        for (var k = 1; k <= harmonics; k++)
        {
            // Each harmonic swells and fades at its own slow rate: a bright, moving spectrum.
            var drift = pure ? 1.0 : 0.55 + (0.45 * Math.Sin(2 * Math.PI * (0.21 + (0.13 * k)) * time + k));
            var phase = phases[note, k - 1] + (2 * Math.PI * frequency * k / sampleRate);
            phases[note, k - 1] = phase % (2 * Math.PI);
            sum += Math.Sin(phase) * drift / k;
        }

        return sum;
    }
}
