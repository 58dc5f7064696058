namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// The temporal noise shaping filters of one channel's frame, read from its tns_data and run over
/// its spectrum: an all-pole filter along frequency per filter, which shapes the coding noise in
/// time the way the encoder flattened the signal.
/// </summary>
internal sealed class TemporalNoiseShaping
{
    private const int MAX_FILTERS = 3;
    private const int MAX_ORDER = 12;

    // The syntax allows longer filters than AAC-LC runs; their extra coefficients are read and dropped.
    private const int MAX_CODED_ORDER = 31;

    private readonly int[] filterCounts = new int[8];
    private readonly int[] lengths = new int[8 * MAX_FILTERS];
    private readonly int[] orders = new int[8 * MAX_FILTERS];
    private readonly bool[] downward = new bool[8 * MAX_FILTERS];
    private readonly float[] lpc = new float[8 * MAX_FILTERS * (MAX_ORDER + 1)];
    private readonly float[] reflection = new float[MAX_CODED_ORDER];
    private readonly float[] history = new float[MAX_ORDER];
    private readonly float[] previous = new float[MAX_ORDER + 1];

    public bool Present { get; private set; }

    public void Clear() => Present = false;

    /// <summary>Reads tns_data for the windows of <paramref name="info"/>.</summary>
    public void Read(AacBitReader reader, IcsInfo info)
    {
        Present = true;
        var isShort = info.IsShort;
        for (var w = 0; w < info.WindowCount; w++)
        {
            var count = filterCounts[w] = reader.Read(isShort ? 1 : 2);
            if (count == 0)
            {
                continue;
            }

            var resolution = reader.Read(1) + 3;
            for (var f = 0; f < count; f++)
            {
                var slot = w * MAX_FILTERS + f;
                lengths[slot] = reader.Read(isShort ? 4 : 6);
                var order = reader.Read(isShort ? 3 : 5);
                orders[slot] = Math.Min(order, MAX_ORDER);
                if (order == 0)
                {
                    continue;
                }

                downward[slot] = reader.ReadFlag();
                var coefficientBits = resolution - reader.Read(1);
                for (var i = 0; i < order; i++)
                {
                    reflection[i] = Dequantize(reader.Read(coefficientBits), coefficientBits, resolution);
                }

                ToPredictor(orders[slot], lpc.AsSpan(slot * (MAX_ORDER + 1), MAX_ORDER + 1));
            }
        }
    }

    /// <summary>Filters <paramref name="spectrum"/> (the channel's 1024 lines) window by window.</summary>
    public void Apply(Span<float> spectrum, IcsInfo info, int rateIndex)
    {
        if (!Present)
        {
            return;
        }

        var maxBand = Math.Min(AacBandTables.TnsMaxBands(rateIndex, info.IsShort), info.MaxBands);
        var offsets = info.BandOffsets;
        for (var w = 0; w < info.WindowCount; w++)
        {
            var window = spectrum.Slice(w * info.WindowLength, info.WindowLength);
            var top = info.BandCount;
            for (var f = 0; f < filterCounts[w]; f++)
            {
                var slot = w * MAX_FILTERS + f;
                var bottom = Math.Max(top - lengths[slot], 0);
                var start = offsets[Math.Min(bottom, maxBand)];
                var end = offsets[Math.Min(top, maxBand)];
                top = bottom;
                if (orders[slot] > 0 && start < end)
                {
                    Filter(window[start..end], lpc.AsSpan(slot * (MAX_ORDER + 1) + 1, orders[slot]), downward[slot]);
                }
            }
        }
    }

    // A coefficient is a signed index on an arcsine scale of 2^(resolution-1) steps each side.
    private static float Dequantize(int code, int bits, int resolution)
    {
        var value = code >= 1 << (bits - 1) ? code - (1 << bits) : code;
        var steps = 1 << (resolution - 1);
        var scale = value >= 0 ? (steps - 0.5) / (Math.PI / 2) : (steps + 0.5) / (Math.PI / 2);
        return (float)Math.Sin(value / scale);
    }

    // Reflection coefficients to the direct-form predictor a[0..order], a[0] = 1.
    private void ToPredictor(int order, Span<float> a)
    {
        a.Clear();
        a[0] = 1;
        for (var m = 1; m <= order; m++)
        {
            a[..m].CopyTo(previous);
            var k = reflection[m - 1];
            for (var i = 1; i < m; i++)
            {
                a[i] = previous[i] + k * previous[m - i];
            }

            a[m] = k;
        }
    }

    private void Filter(Span<float> lines, ReadOnlySpan<float> a, bool downwardInFrequency)
    {
        var order = a.Length;
        Array.Clear(history);
        var n = lines.Length;
        for (var step = 0; step < n; step++)
        {
            var i = downwardInFrequency ? n - 1 - step : step;
            var y = lines[i];
            for (var j = 0; j < order; j++)
            {
                y -= a[j] * history[j];
            }

            for (var j = order - 1; j > 0; j--)
            {
                history[j] = history[j - 1];
            }

            history[0] = y;
            lines[i] = y;
        }
    }
}
