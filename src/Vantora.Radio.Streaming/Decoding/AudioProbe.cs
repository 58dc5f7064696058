using Microsoft.Extensions.Logging.Abstractions;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding.Aac;
using Vantora.Radio.Streaming.Decoding.Mp3;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// What the first audio bytes of a stream turn out to be when decoded: the codec, its rate and
/// channels, whether AAC signals HE-AAC (whose core is what plays), and the songs the stream names
/// inside its audio. For tools that look at a stream once; the bytes are decoded in full.
/// </summary>
/// <param name="Codec">The codec's name, as <see cref="AudioDecoders.CodecName"/> gives it; empty when nothing plays.</param>
/// <param name="SampleRate">Samples per second of the decoded audio; 0 when nothing plays.</param>
/// <param name="Channels">Channels of the decoded audio; 0 when nothing plays.</param>
/// <param name="HighEfficiency">Whether AAC signals HE-AAC, whose AAC-LC core is what plays.</param>
/// <param name="Songs">The songs named inside the audio (Ogg comments), in order.</param>
/// <param name="Failure">Why the bytes cannot be played; null when they can.</param>
public sealed record AudioProbe(string Codec, int SampleRate, int Channels, bool HighEfficiency, IReadOnlyList<string> Songs, string? Failure)
{
    /// <summary>Decodes <paramref name="head"/>, the first bytes of a stream whose Content-Type is <paramref name="contentType"/>.</summary>
    public static AudioProbe Of(ReadOnlySpan<byte> head, string? contentType)
    {
        if (StreamFormat.Decide(head, contentType, AudioFormat.UNKNOWN, out var unsupported) is not { } format)
        {
            return new AudioProbe(string.Empty, 0, 0, false, [], "The station sends " + unsupported + " audio, which cannot be played.");
        }

        var codec = AudioDecoders.CodecName(format);
        using var cache = new MemoryCacheStream(Math.Max(head.Length, Mp3Sync.SEARCH_LIMIT), Math.Max(head.Length, Mp3Sync.SEARCH_LIMIT));
        cache.Write(head);
        try
        {
            using var decoder = AudioDecoders.Open(format, cache, () => true, NullLogger.Instance, out _, out var failure);
            if (decoder == null)
            {
                return new AudioProbe(codec, 0, 0, false, [], failure);
            }

            var songs = new List<string>();
            var block = new float[8192];
            while (decoder.Read(block) > 0)
            {
                while (decoder.TryTakeSong(out var song))
                {
                    songs.Add(song.Name);
                }
            }

            var aac = ((decoder as LayoutKeepingDecoder)?.Decoder as FormatFirstDecoder)?.Decoder as AacDecoder;
            return new AudioProbe(codec, decoder.SampleRate, decoder.Channels, aac?.SignalsHighEfficiency == true, songs, null);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or InvalidOperationException)
        {
            // A decoder meeting bytes it cannot read in the head throws; the probe reports it instead.
            return new AudioProbe(codec, 0, 0, false, [], "The " + codec + " audio could not be decoded: " + ex.Message);
        }
    }
}
