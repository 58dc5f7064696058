using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;

namespace Vantora.Radio.Util;

/// <summary>
/// The radio's helpers: the station check before playback, bitrate tables, format and codec
/// conversions and 16-bit sample conversions. Pure functions; callable from any thread except
/// where a member says otherwise.
/// </summary>
public abstract partial class Helper : BaseHelper
{
    private static readonly int[] mp3Bitrates = [32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] oggBitrates = [32, 45, 48, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 500];

    private const string UrlHint = "Cannot start playback -> please add a valid url of a radio station (see 'Radios.txt' for some examples).";

    /// <summary>Lets the helpers of a product extend these.</summary>
    protected Helper()
    {
    }

    /// <summary>The MP3 bitrates in kbit/s, ascending.</summary>
    public static IReadOnlyList<int> MP3Bitrates => mp3Bitrates;

    /// <summary>The Ogg Vorbis bitrates in kbit/s, ascending.</summary>
    public static IReadOnlyList<int> OGGBitrates => oggBitrates;

    /// <summary>Whether the radio can play here: not as a Windows Store app and not in a web browser.</summary>
    public static bool isSupportedPlatform => !isWSAPlatform && !isWebPlatform;

    /// <summary>
    /// Checks a station before playback and repairs what can be repaired (bitrate, chunk and buffer
    /// sizes), logging each finding. False when the station cannot be played. Main thread.
    /// </summary>
    public static bool isSane(ref RadioStation? station)
    {
        var nl = Environment.NewLine;
        if (station == null)
        {
            Log.Error("'Station' is null!" + nl + "Add a valid station to the player.");
            return false;
        }

        if (string.IsNullOrEmpty(station.Url))
        {
            Log.Error(station + nl + "'Url' is null or empty!" + nl + UrlHint, station);
            return false;
        }

        if (!isValidURL(station.Url))
        {
            Log.Error(station + nl + "'Url' is not valid!" + nl + UrlHint, station);
            return false;
        }

        if (!isValidFormat(station.Format))
        {
            Log.Error(station + nl + "'Format' is invalid: '" + station.Format + "'" + nl +
                      "Cannot start playback -> please add a valid audio format for a radio station (see 'Radios.txt' for some examples).", station);
            return false;
        }

        if (!isValidBitrate(station.Bitrate, station.Format))
        {
            Log.Warning(station + nl + "'Bitrate' is invalid: " + station.Bitrate + nl +
                        "Automatically using " + Config.DEFAULT_BITRATE + " kbit/s for playback.", station);
            station.Bitrate = Config.DEFAULT_BITRATE;
        }

        if (station.ChunkSize < 1)
        {
            Log.Warning(station + nl + "'ChunkSize' is smaller than 1KB!" + nl +
                        "Automatically using " + Config.DEFAULT_CHUNKSIZE + "KB for playback.", station);
            station.ChunkSize = Config.DEFAULT_CHUNKSIZE;
        }

        if (station.Format == AudioFormat.MP3)
        {
            var floor = Config.DEFAULT_BUFFERSIZE / 4;
            if (station.BufferSize < floor)
            {
                Log.Warning(station + nl + "'BufferSize' is smaller than DEFAULT_BUFFERSIZE/4!" + nl +
                            "Autmatically using " + floor + "KB for playback.", station);
                station.BufferSize = floor;
            }
        }
        else if (station.BufferSize < Constants.MIN_OGG_BUFFERSIZE)
        {
            station.BufferSize = Constants.MIN_OGG_BUFFERSIZE;
        }

        if (station.BufferSize < station.ChunkSize)
        {
            Log.Warning(station + nl + "'BufferSize' is smaller than 'ChunkSize'!" + nl +
                        "Automatically using " + station.ChunkSize + "KB for playback.", station);
            station.BufferSize = station.ChunkSize;
        }

        return true;
    }

    /// <summary>The nearest table bitrate for the format: MP3 uses the MP3 table, every other format the Ogg table.</summary>
    public static int NearestBitrate(int bitrate, AudioFormat format) =>
        format == AudioFormat.MP3 ? NearestMP3Bitrate(bitrate) : NearestOGGBitrate(bitrate);

    /// <summary>The nearest MP3 table bitrate; a tie goes to the higher entry.</summary>
    public static int NearestMP3Bitrate(int bitrate) => Nearest(mp3Bitrates, bitrate);

    /// <summary>The nearest Ogg table bitrate; a tie goes to the higher entry.</summary>
    public static int NearestOGGBitrate(int bitrate) => Nearest(oggBitrates, bitrate);

    /// <summary>Whether <paramref name="bitrate"/> (kbit/s) is one the format's table holds.</summary>
    public static bool isValidBitrate(int bitrate, AudioFormat format) =>
        format == AudioFormat.MP3 ? isValidMP3Bitrate(bitrate) : isValidOGGBitrate(bitrate);

    /// <summary>Whether <paramref name="bitrate"/> (kbit/s) is in the MP3 bitrate table.</summary>
    public static bool isValidMP3Bitrate(int bitrate) => Array.IndexOf(mp3Bitrates, bitrate) >= 0;

    /// <summary>Whether <paramref name="bitrate"/> (kbit/s) is in the Ogg bitrate table.</summary>
    public static bool isValidOGGBitrate(int bitrate) => Array.IndexOf(oggBitrates, bitrate) >= 0;

    /// <summary>Whether <paramref name="format"/> is a known audio format.</summary>
    public static bool isValidFormat(AudioFormat format) => format is > AudioFormat.UNKNOWN and <= AudioFormat.AAC;

    /// <summary>
    /// The format of that name in any case ("ogg", "opus", "flac", "ogg_flac", "aac"); everything else, absent
    /// text and names of newer formats included, is MP3, which plays whatever the stream's bytes turn out to be.
    /// </summary>
    public static AudioFormat AudioFormatFromString(string? format)
    {
        foreach (var known in (AudioFormat[])[AudioFormat.OGG, AudioFormat.OPUS, AudioFormat.FLAC, AudioFormat.OGG_FLAC, AudioFormat.AAC])
        {
            if (string.Equals(format, known.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return known;
            }
        }

        return AudioFormat.MP3;
    }

    /// <summary>The codec of that name in any case; anything else, absent text included, is <see cref="AudioCodec.None"/>.</summary>
    public static AudioCodec AudioCodecFromString(string? codec)
    {
        foreach (var known in (AudioCodec[])[AudioCodec.MP3_NLayer, AudioCodec.MP3_NAudio, AudioCodec.OGG_NVorbis, AudioCodec.OPUS_Concentus,
                     AudioCodec.FLAC_Managed, AudioCodec.AAC_Managed])
        {
            if (string.Equals(codec, known.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return known;
            }
        }

        return AudioCodec.None;
    }

    /// <summary>The codec that plays a format here; <see cref="AudioCodec.None"/> for formats without one.</summary>
    public static AudioCodec AudioCodecForAudioFormat(AudioFormat format) => format switch
    {
        AudioFormat.MP3 => isWindowsPlatform && !isMacOSEditor && !isLinuxEditor ? Constants.DEFAULT_CODEC_MP3_WINDOWS : Constants.DEFAULT_CODEC_MP3,
        AudioFormat.OGG => AudioCodec.OGG_NVorbis,
        AudioFormat.OPUS => AudioCodec.OPUS_Concentus,
        AudioFormat.FLAC or AudioFormat.OGG_FLAC => AudioCodec.FLAC_Managed,
        AudioFormat.AAC => AudioCodec.AAC_Managed,
        _ => AudioCodec.None
    };

    /// <summary>A little-endian signed 16-bit sample as a float in -1..0.999969.</summary>
    public static float bytesToFloat(byte first, byte second) => (short)(first | (second << 8)) * (1f / 32768f);

    /// <summary>The first <paramref name="count"/> bytes of 16-bit little-endian PCM as floats (count / 2 of them).</summary>
    public static float[] ConvertByteArrayToFloatArray(byte[] bytes, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, bytes.Length);
        if (count % 2 != 0)
        {
            throw new ArgumentException("The byte count must be even: two bytes make one sample.", nameof(count));
        }

        var floats = new float[count / 2];
        for (var i = 0; i < floats.Length; i++)
        {
            floats[i] = bytesToFloat(bytes[2 * i], bytes[(2 * i) + 1]);
        }

        return floats;
    }

    /// <summary>
    /// The first <paramref name="count"/> floats as 16-bit little-endian PCM (<see cref="Pcm16"/>:
    /// scaled by 32767, truncated, samples outside -1..1 clamped instead of wrapping).
    /// </summary>
    public static byte[] ConvertFloatArrayToByteArray(float[] floats, int count)
    {
        ArgumentNullException.ThrowIfNull(floats);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, floats.Length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, Array.MaxLength / 2);

        var bytes = new byte[2 * count];
        Pcm16.Write(floats.AsSpan(0, count), bytes);
        return bytes;
    }

    private static int Nearest(int[] table, int bitrate)
    {
        var candidate = table[0];
        for (var i = 1; i < table.Length; i++)
        {
            // long: the distance of int.MinValue to a table entry does not fit an int.
            if (Math.Abs((long)candidate - bitrate) >= Math.Abs((long)table[i] - bitrate))
            {
                candidate = table[i];
            }
        }

        return candidate;
    }
}
