using System.Numerics;

namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Turns a channel's lines into 1024 output samples: the inverse transform of each window, the
/// window of the frame's sequence and shapes, and the overlap-add with the previous frame's tail.
/// A long window rises with the previous frame's shape and falls with this frame's; start and stop
/// windows bridge to and from eight short windows, which sit in the middle of the frame.
/// </summary>
internal sealed class FilterBank
{
    // Where the eight short windows begin inside a frame's 2048 samples: (1024 − 128) / 2.
    private const int SHORT_START = 448;

    private readonly Imdct longTransform = new(1024);
    private readonly Imdct shortTransform = new(128);
    private readonly float[] frame = new float[2048];
    private readonly float[] shortWindow = new float[256];

    public void Synthesize(ChannelStream channel)
    {
        var info = channel.Info;
        var previous = channel.PreviousShape;
        var current = info.WindowShape;
        var samples = channel.Samples.AsSpan();
        var overlap = channel.Overlap.AsSpan();
        var buffer = frame.AsSpan();
        if (info.Sequence == WindowSequence.EightShort)
        {
            SynthesizeShort(channel.Spectrum, previous, current);
            Add(overlap, buffer[..1024], samples);
            buffer[1024..].CopyTo(overlap);
        }
        else
        {
            longTransform.Transform(channel.Spectrum, buffer);
            var rise = buffer[..1024];
            var fall = buffer[1024..];
            if (info.Sequence == WindowSequence.LongStop)
            {
                rise[..SHORT_START].Clear();
                Multiply(rise.Slice(SHORT_START, 128), AacWindows.ShortRise[previous]);
            }
            else
            {
                Multiply(rise, AacWindows.LongRise[previous]);
            }

            Add(overlap, rise, samples);
            if (info.Sequence == WindowSequence.LongStart)
            {
                Multiply(fall.Slice(SHORT_START, 128), AacWindows.ShortFall[current]);
                fall[(SHORT_START + 128)..].Clear();
            }
            else
            {
                Multiply(fall, AacWindows.LongFall[current]);
            }

            fall.CopyTo(overlap);
        }

        channel.PreviousShape = current;
    }

    // Windows and overlaps the eight short transforms into the frame buffer.
    private void SynthesizeShort(ReadOnlySpan<float> spectrum, int previous, int current)
    {
        var buffer = frame.AsSpan();
        buffer.Clear();
        var window = shortWindow.AsSpan();
        for (var w = 0; w < 8; w++)
        {
            shortTransform.Transform(spectrum.Slice(w * 128, 128), window);
            Multiply(window[..128], AacWindows.ShortRise[w == 0 ? previous : current]);
            Multiply(window[128..], AacWindows.ShortFall[current]);
            var target = buffer.Slice(SHORT_START + w * 128, 256);
            Add(target, window, target);
        }
    }

    private static void Multiply(Span<float> values, ReadOnlySpan<float> window)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= values.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                (new Vector<float>(values[i..]) * new Vector<float>(window[i..])).CopyTo(values[i..]);
            }
        }

        for (; i < values.Length; i++)
        {
            values[i] *= window[i];
        }
    }

    private static void Add(ReadOnlySpan<float> a, ReadOnlySpan<float> b, Span<float> sum)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= sum.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                (new Vector<float>(a[i..]) + new Vector<float>(b[i..])).CopyTo(sum[i..]);
            }
        }

        for (; i < sum.Length; i++)
        {
            sum[i] = a[i] + b[i];
        }
    }
}
