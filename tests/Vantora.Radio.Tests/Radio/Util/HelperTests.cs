/*
 * Checks the helper functions for bitrates, format and codec names, station validation and the
 * conversion between 16-bit samples and floats. Most are pure and are tested by table. Validation
 * through isSane works on a station passed by reference: it refuses a station with an error, or
 * repairs its sizes in place with warnings, so those tests compare both the station and the log.
 * xUnit creates the class anew for each test case, so every case starts with its own log sink.
 */
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Util;

public sealed class HelperTests : IDisposable
{
    private static readonly string NL = Environment.NewLine;
    private readonly MemoryLogSink log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// 36 lies 4 away from both 32 and 40 and goes up to 40. The int extremes must still land on
    /// the first and last entry, although a plain int distance such as 32 - int.MinValue would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(36, 40)]
    [InlineData(44, 48)]
    [InlineData(-5, 32)]
    [InlineData(0, 32)]
    [InlineData(int.MinValue, 32)]
    [InlineData(1000, 320)]
    [InlineData(int.MaxValue, 320)]
    [InlineData(128, 128)]
    public void NearestMP3Bitrate_prefers_the_higher_entry_on_a_tie(int requested, int expected) =>
        Assert.Equal(expected, Helper.NearestMP3Bitrate(requested));

    /// <summary>
    /// 40 is 8 away from 32 but 5 from 45, so it gives 45, though it is an entry of its own in the
    /// MP3 table.
    /// </summary>
    [Theory]
    [InlineData(40, 45)]
    [InlineData(46, 45)]
    [InlineData(1000, 500)]
    [InlineData(-1, 32)]
    public void NearestOGGBitrate_uses_the_ogg_table(int requested, int expected) =>
        Assert.Equal(expected, Helper.NearestOGGBitrate(requested));

    [Fact]
    public void Formats_other_than_mp3_use_the_ogg_table()
    {
        // 45 is in the OGG table only. For MP3 it moves to 48, which is 3 away, rather than to 40,
        // which is 5 away. UNKNOWN shares the OGG table and so accepts 500 as well.
        Assert.Equal(45, Helper.NearestBitrate(45, AudioFormat.UNKNOWN));
        Assert.Equal(48, Helper.NearestBitrate(45, AudioFormat.MP3));
        Assert.False(Helper.isValidBitrate(45, AudioFormat.MP3));
        Assert.True(Helper.isValidBitrate(45, AudioFormat.OGG));
        Assert.True(Helper.isValidBitrate(500, AudioFormat.UNKNOWN));
        Assert.True(Helper.isValidMP3Bitrate(320));
        Assert.False(Helper.isValidOGGBitrate(40));
    }

    [Fact]
    public void Bitrate_tables_are_ascending_with_fourteen_entries()
    {
        // The tables are equally long but not interchangeable: only MP3 has 40 and 56, only OGG
        // has 45 and 500.
        Assert.Equal([32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320], Helper.MP3Bitrates);
        Assert.Equal([32, 45, 48, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 500], Helper.OGGBitrates);
    }

    /// <summary>
    /// Case is ignored but spaces are not, so " ogg" falls back to MP3. The "7" row matters because
    /// .NET's enum parsing accepts digits, which would yield a number instead of the default.
    /// </summary>
    [Theory]
    [InlineData("OGG", AudioFormat.OGG)]
    [InlineData("ogg", AudioFormat.OGG)]
    [InlineData("wav", AudioFormat.MP3)]
    [InlineData("", AudioFormat.MP3)]
    [InlineData(null, AudioFormat.MP3)]
    [InlineData(" ogg", AudioFormat.MP3)]
    [InlineData("opus", AudioFormat.OPUS)]
    [InlineData("FLAC", AudioFormat.FLAC)]
    [InlineData("Ogg_Flac", AudioFormat.OGG_FLAC)]
    [InlineData("aac", AudioFormat.AAC)]
    // A format name this build does not know (from a newer list) plays as MP3, whose set-up goes by the stream's bytes.
    [InlineData("HLS", AudioFormat.MP3)]
    [InlineData("7", AudioFormat.MP3)]
    public void AudioFormatFromString_reads_format_names_and_defaults_to_mp3(string? text, AudioFormat expected) =>
        Assert.Equal(expected, Helper.AudioFormatFromString(text));

    /// <summary>
    /// The full name with its format prefix is needed, so "NLayer" alone gives None. Unlike
    /// formats, an unreadable codec name does not fall back to a usable one.
    /// </summary>
    [Theory]
    [InlineData("ogg_nvorbis", AudioCodec.OGG_NVorbis)]
    [InlineData("MP3_NLAYER", AudioCodec.MP3_NLayer)]
    [InlineData("MP3_NAudio", AudioCodec.MP3_NAudio)]
    [InlineData("None", AudioCodec.None)]
    [InlineData("", AudioCodec.None)]
    [InlineData(null, AudioCodec.None)]
    [InlineData("NLayer", AudioCodec.None)]
    [InlineData("opus_concentus", AudioCodec.OPUS_Concentus)]
    [InlineData("FLAC_Managed", AudioCodec.FLAC_Managed)]
    [InlineData("aac_managed", AudioCodec.AAC_Managed)]
    public void AudioCodecFromString_reads_codec_names_in_any_case(string? text, AudioCodec expected) =>
        Assert.Equal(expected, Helper.AudioCodecFromString(text));

    /// <summary>
    /// FLAC and OGG_FLAC share one codec. A number cast to the enum, such as 7, is handled like
    /// UNKNOWN: no codec and not valid, without an exception.
    /// </summary>
    [Theory]
    [InlineData(AudioFormat.MP3, AudioCodec.MP3_NLayer, true)]
    [InlineData(AudioFormat.OGG, AudioCodec.OGG_NVorbis, true)]
    [InlineData(AudioFormat.OPUS, AudioCodec.OPUS_Concentus, true)]
    [InlineData(AudioFormat.FLAC, AudioCodec.FLAC_Managed, true)]
    [InlineData(AudioFormat.OGG_FLAC, AudioCodec.FLAC_Managed, true)]
    [InlineData(AudioFormat.AAC, AudioCodec.AAC_Managed, true)]
    [InlineData(AudioFormat.UNKNOWN, AudioCodec.None, false)]
    [InlineData((AudioFormat)7, AudioCodec.None, false)]
    public void Each_format_gets_its_codec_and_only_known_formats_are_valid(AudioFormat format, AudioCodec codec, bool valid)
    {
        Assert.Equal(codec, Helper.AudioCodecForAudioFormat(format));
        Assert.Equal(valid, Helper.isValidFormat(format));
    }

    [Fact]
    public void The_platform_we_run_on_is_supported() => Assert.True(Helper.isSupportedPlatform);

    [Fact]
    public void An_absent_station_is_refused_with_an_error()
    {
        RadioStation? station = null;

        Assert.False(Helper.isSane(ref station));

        Assert.Equal(["'Station' is null!" + NL + "Add a valid station to the player."], log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// A missing address and one with a wrong or absent scheme give different findings. Both end
    /// the check with a single error, before any repair could add a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "'Url' is null or empty!")]
    [InlineData("", "'Url' is null or empty!")]
    [InlineData("ftp://radio.test/stream", "'Url' is not valid!")]
    [InlineData("radio.test/stream", "'Url' is not valid!")]
    public void A_station_without_a_usable_url_is_refused(string? url, string finding)
    {
        RadioStation? station = new() { Url = url };
        // Taken before the call, since the message quotes the station as it stood at the time of
        // the check.
        var text = station.ToString();

        Assert.False(Helper.isSane(ref station));

        Assert.Equal(
            [text + NL + finding + NL + "Cannot start playback -> please add a valid url of a radio station (see 'Radios.txt' for some examples)."],
            log.Texts(LogLevel.Error));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void An_unknown_format_is_refused_and_nothing_is_repaired()
    {
        // Bitrate and both sizes are bad as well, yet must stay as they are: the format is checked
        // before any repair begins.
        RadioStation? station = new() { Url = "http://radio.test/stream", Format = AudioFormat.UNKNOWN, Bitrate = 0, ChunkSize = 0, BufferSize = 1 };
        var text = station.ToString();

        Assert.False(Helper.isSane(ref station));

        Assert.Equal(
            [text + NL + "'Format' is invalid: 'UNKNOWN'" + NL + "Cannot start playback -> please add a valid audio format for a radio station (see 'Radios.txt' for some examples)."],
            log.Texts(LogLevel.Error));
        Assert.Equal((0, 0, 1), (station!.Bitrate, station.ChunkSize, station.BufferSize));
    }

    [Fact]
    public void An_mp3_station_with_bad_sizes_is_repaired_with_three_warnings()
    {
        RadioStation? station = new() { Url = "http://radio.test/stream", Format = AudioFormat.MP3, Bitrate = 0, ChunkSize = 0, BufferSize = 10 };
        var before = station.ToString();

        Assert.True(Helper.isSane(ref station));

        // Bitrate 0 becomes 128, not the 32 that NearestMP3Bitrate gives for 0. The buffer rises
        // from 10 to 16, which equals the repaired chunk, so no fourth warning follows.
        Assert.Equal((128, 16, 16), (station!.Bitrate, station.ChunkSize, station.BufferSize));
        // Repairs run in the order bitrate, chunk, buffer, and each warning quotes the station
        // with the earlier repairs already in it. The expected texts are therefore built step by
        // step.
        var afterBitrate = before.Replace("Bitrate='0'", "Bitrate='128'");
        var afterChunk = afterBitrate.Replace("ChunkSize='0'", "ChunkSize='16'");
        Assert.Equal(
            [
                before + NL + "'Bitrate' is invalid: 0" + NL + "Automatically using 128 kbit/s for playback.",
                afterBitrate + NL + "'ChunkSize' is smaller than 1KB!" + NL + "Automatically using 16KB for playback.",
                afterChunk + NL + "'BufferSize' is smaller than DEFAULT_BUFFERSIZE/4!" + NL + "Autmatically using 16KB for playback."
            ],
            log.Texts(LogLevel.Warning));
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void An_ogg_station_gets_its_buffer_floor_silently()
    {
        RadioStation? station = new() { Url = "https://radio.test/stream", Format = AudioFormat.OGG, Bitrate = 0, ChunkSize = 0, BufferSize = 10 };

        Assert.True(Helper.isSane(ref station));

        Assert.Equal((128, 16, 64), (station!.Bitrate, station.ChunkSize, station.BufferSize));
        // The two warnings are for bitrate and chunk; raising the buffer from 10 to 64 leaves
        // none.
        Assert.Equal(2, log.Texts(LogLevel.Warning).Count);
    }

    [Fact]
    public void A_buffer_smaller_than_a_chunk_grows_to_the_chunk()
    {
        // 64 meets the OGG floor seen above, so only the comparison with the chunk of 100 raises
        // the buffer. The bitrate of 45 is kept because it is in the OGG table.
        RadioStation? station = new() { Url = "http://radio.test/stream", Format = AudioFormat.OGG, Bitrate = 45, ChunkSize = 100, BufferSize = 64 };
        var before = station.ToString();

        Assert.True(Helper.isSane(ref station));

        Assert.Equal(100, station!.BufferSize);
        Assert.Equal(45, station.Bitrate);
        Assert.Equal(
            [before + NL + "'BufferSize' is smaller than 'ChunkSize'!" + NL + "Automatically using 100KB for playback."],
            log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_sound_station_passes_without_findings()
    {
        RadioStation? station = new() { Url = "HTTPS://radio.test/stream", Format = AudioFormat.MP3, Bitrate = 192, ChunkSize = 32, BufferSize = 48 };

        Assert.True(Helper.isSane(ref station));

        Assert.Empty(log.Entries);
        Assert.Equal((192, 32, 48), (station!.Bitrate, station.ChunkSize, station.BufferSize));
    }

    /// <summary>
    /// The low byte comes first and the divisor is 32768: 00 80 is -32768 and gives exactly -1,
    /// while FF 7F is 32767 and stays just below 1.
    /// </summary>
    [Theory]
    [InlineData(0x00, 0x80, -1.0f)]
    [InlineData(0xFF, 0x7F, 32767f / 32768f)]
    [InlineData(0x00, 0x00, 0f)]
    [InlineData(0xFF, 0xFF, -1f / 32768f)]
    [InlineData(0x00, 0x40, 0.5f)]
    public void bytesToFloat_reads_little_endian_signed_samples(byte first, byte second, float expected) =>
        Assert.Equal(expected, Helper.bytesToFloat(first, second));

    /// <summary>
    /// 0.5 × 32767 = 16383.5 is cut to 16383, or FF 3F. -1 gives -32767, or 01 80, so -32768 is not
    /// produced even by louder input, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0xFF, 0x7F)]
    [InlineData(-1.0f, 0x01, 0x80)]
    [InlineData(0.5f, 0xFF, 0x3F)]
    [InlineData(0f, 0x00, 0x00)]
    [InlineData(1.1f, 0xFF, 0x7F)] // clamped: wrapping would turn it into -0.9
    [InlineData(1.5f, 0xFF, 0x7F)]
    [InlineData(-1.5f, 0x01, 0x80)]
    [InlineData(float.PositiveInfinity, 0xFF, 0x7F)]
    [InlineData(float.NaN, 0x00, 0x00)]
    public void Floats_become_16_bit_samples_scaled_by_32767_and_loud_ones_clip(float sample, byte low, byte high) =>
        Assert.Equal([low, high], Helper.ConvertFloatArrayToByteArray([sample], 1));

    [Fact]
    public void Converters_handle_only_the_counted_part_of_the_array()
    {
        // The count is in elements of the input: 4 bytes make two floats and leave the last two
        // bytes unread, while 2 floats make four bytes and leave out the 0.5.
        byte[] bytes = [0x00, 0x80, 0xFF, 0x7F, 0x12, 0x34];

        Assert.Equal([-1f, 32767f / 32768f], Helper.ConvertByteArrayToFloatArray(bytes, 4));
        Assert.Empty(Helper.ConvertByteArrayToFloatArray(bytes, 0));
        Assert.Equal([0xFF, 0x7F, 0x00, 0x00], Helper.ConvertFloatArrayToByteArray([1f, 0f, 0.5f], 2));
    }

    [Fact]
    public void A_round_trip_loses_at_most_one_step()
    {
        var bytes = new byte[512];
        // The fixed seed gives the same bytes on every run.
        new Random(7).NextBytes(bytes);

        // Reading divides by 32768 and writing multiplies by 32767 and truncates, so 12345 comes
        // back as 12344. The second count is halved because it counts samples, not bytes.
        var back = Helper.ConvertFloatArrayToByteArray(Helper.ConvertByteArrayToFloatArray(bytes, bytes.Length), bytes.Length / 2);

        for (var i = 0; i < bytes.Length; i += 2)
        {
            var original = (short)(bytes[i] | (bytes[i + 1] << 8));
            var result = (short)(back[i] | (back[i + 1] << 8));
            Assert.InRange(Math.Abs(original - result), 0, 1);
        }
    }

    /// <summary>
    /// Each row breaks one rule for the four-byte array: 3 is odd, -2 is even but negative, and 6
    /// is even but too large. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    [InlineData(6)]
    public void Byte_counts_that_are_odd_negative_or_too_large_are_refused(int count)
    {
        var ex = Assert.ThrowsAny<ArgumentException>(() => Helper.ConvertByteArrayToFloatArray(new byte[4], count));
        Assert.Equal("count", ex.ParamName);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Float_counts_that_are_negative_or_too_large_are_refused(int count)
    {
        var ex = Assert.ThrowsAny<ArgumentException>(() => Helper.ConvertFloatArrayToByteArray(new float[2], count));
        Assert.Equal("count", ex.ParamName);
    }

    [Fact]
    public void Absent_arrays_are_refused_by_name()
    {
        // Zero is a valid count, so the exception can only come from the missing array, and its
        // name shows which argument was refused.
        Assert.Equal("bytes", Assert.Throws<ArgumentNullException>(() => Helper.ConvertByteArrayToFloatArray(null!, 0)).ParamName);
        Assert.Equal("floats", Assert.Throws<ArgumentNullException>(() => Helper.ConvertFloatArrayToByteArray(null!, 0)).ParamName);
    }
}
