namespace Tunewell.Tests;

/// <summary>Levels of a 16-bit stereo WAV file at 44.1 kHz with the usual 44-byte header.</summary>
public static class WavLevels
{
    private const int Rate = 44100;

    /// <summary>
    /// The mean energy of one frequency and of everything else, over the whole seconds of the file
    /// (whole periods of <paramref name="frequency"/> when it is a whole number of hertz).
    /// </summary>
    public static (double tone, double rest) EnergyAt(string path, double frequency)
    {
        var bytes = File.ReadAllBytes(path);
        var frames = (bytes.Length - 44) / 4 / Rate * Rate;
        double cos = 0, sin = 0, total = 0;
        for (var i = 0; i < frames; i++)
        {
            var mono = (BitConverter.ToInt16(bytes, 44 + (i * 4)) + BitConverter.ToInt16(bytes, 46 + (i * 4))) / 65536.0;
            var phase = 2 * Math.PI * frequency * i / Rate;
            cos += mono * Math.Cos(phase);
            sin += mono * Math.Sin(phase);
            total += mono * mono;
        }

        var tone = frames == 0 ? 0 : 2 * ((cos * cos) + (sin * sin)) / frames / frames;
        var all = frames == 0 ? 0 : total / frames;
        return (tone, Math.Max(0, all - tone));
    }

    public static (double left, double right) Rms(string path)
    {
        var bytes = File.ReadAllBytes(path);
        double left = 0, right = 0;
        var frames = (bytes.Length - 44) / 4;
        for (var i = 0; i < frames; i++)
        {
            var l = BitConverter.ToInt16(bytes, 44 + (i * 4)) / 32768.0;
            var r = BitConverter.ToInt16(bytes, 46 + (i * 4)) / 32768.0;
            left += l * l;
            right += r * r;
        }

        return frames == 0 ? (0, 0) : (Math.Sqrt(left / frames), Math.Sqrt(right / frames));
    }
}
