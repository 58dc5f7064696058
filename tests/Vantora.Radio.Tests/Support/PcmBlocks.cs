using Vantora.Radio.Util;

namespace Vantora.Radio.Tests.Tool;

/// <summary>Copies of what an audio callback delivered, block by block; filled on the audio thread, read by the test.</summary>
public sealed class PcmBlocks
{
    private readonly List<float[]> blocks = [];

    public void Add(float[] data)
    {
        lock (blocks)
        {
            blocks.Add((float[])data.Clone());
        }
    }

    public List<float[]> Snapshot()
    {
        lock (blocks)
        {
            return [.. blocks];
        }
    }

    public float[] Joined() => [.. Snapshot().SelectMany(b => b)];

    /// <summary>A sample as it comes out of a 16-bit capture: scaled by 32767, truncated, read back over 32768.</summary>
    public static float Quantized(float sample)
    {
        var bytes = Helper.ConvertFloatArrayToByteArray([sample], 1);
        return Helper.bytesToFloat(bytes[0], bytes[1]);
    }

    public static bool IsSilent(float[] block) => block.All(s => s == 0f);
}
