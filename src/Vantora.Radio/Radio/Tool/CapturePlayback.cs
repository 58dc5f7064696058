using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Util;

namespace Vantora.Radio.Tool;

/// <summary>
/// Plays a player's capture stream through an audio source of its own: the follower that starts
/// and stops that source with the player's audio, and the sample reading at its own mark in the
/// capture stream. Shared by <see cref="StreamSaver"/> and <see cref="Loudspeaker"/>.
/// </summary>
/// <remarks>
/// <see cref="Follow"/> and <see cref="Stop"/> run on the main thread, <see cref="Read"/> on the audio
/// thread. The mark is set on the main thread only before the source plays and is moved by the audio
/// thread afterwards. The capture stream has one read position for all its readers, so each read
/// goes through <see cref="MemoryCacheStream.ReadAt"/>, which saves, sets, reads and restores it
/// under the stream's lock.
/// </remarks>
internal sealed class CapturePlayback(AudioSource? source, AudioClip.PCMReaderCallback reader)
{
    // Captured blocks a reader needs before it starts.
    internal const int StartBlocks = 2;

    private long dataPosition;

    // Audio thread only.
    private byte[] pcmBytes = [];

    /// <summary>
    /// The playback through the audio source on <paramref name="owner"/>'s object, which is stopped
    /// and kept from playing by itself: only the follower starts it. Without a source the error
    /// says what to add, and the playback reads but plays nowhere.
    /// </summary>
    public static CapturePlayback OnSourceOf(Component owner, AudioClip.PCMReaderCallback reader)
    {
        var source = owner.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Error("No 'AudioSource' found on '" + owner.name + "'! Please add an 'AudioSource' to this object.", owner);
        }
        else
        {
            source.playOnAwake = false;
            source.Stop();
        }

        return new CapturePlayback(source, reader);
    }

    /// <summary>True while the source is stopped.</summary>
    public bool stopped { get; private set; } = true;

    /// <summary>
    /// Each frame: once the player's capture stream holds two blocks past the start, starts reading
    /// there (the stream's current position, or half a ring behind the writer) and plays an endless
    /// streamed clip at the station's format whose samples come from the reader; keeps the player
    /// silenced while it plays, when asked (something else that sets every source's volume, as the
    /// audio panel does once when it gathers the scene's sources, must not make the player heard
    /// twice). When the player is missing or stops producing audio, stops the source.
    /// </summary>
    public void Follow(BasePlayer? player, bool silenceSource)
    {
        var captured = player?.DataStream;
        if (player == null || !player.isAudioPlaying || captured == null)
        {
            if (!stopped)
            {
                Stop();
            }

            return;
        }

        if (!stopped)
        {
            if (silenceSource && player.Volume > 0f)
            {
                player.Silence();
            }

            return;
        }

        var station = player.CurrentStation;
        var frameBytes = 2 * Math.Max(1, station?.Channels ?? 1);
        var start = StartPosition(captured, captured.Position, frameBytes, out var inHand);
        // A block in hand beyond the first pull: when the player's block renders late (as it can when
        // the mixer first spreads sources over its threads), the reader plays that block instead of a gap.
        if (inHand < StartBlocks * AudioClip.StreamBlockFrames * frameBytes)
        {
            return;
        }

        stopped = false;
        Volatile.Write(ref dataPosition, start);
        if (source != null && station != null)
        {
            source.clip = AudioClip.Create(station.Name ?? string.Empty, RadioPlayer.CLIP_LENGTH_SAMPLES, station.Channels,
                station.SampleRate, true, reader);
            source.rendersAfterOtherSources = true; // it plays what the player's callback captures in the same block
            source.Play();
        }

        if (silenceSource)
        {
            player.Silence();
        }
    }

    /// <summary>Stops the source and clears its clip; when this returns the reader is not called any more.</summary>
    public void Stop()
    {
        if (source != null)
        {
            source.Stop();
            source.clip = null;
        }

        stopped = true;
    }

    /// <summary>
    /// Audio thread: fills <paramref name="data"/> with the 16-bit samples at the mark, zeros after
    /// the last one, and moves the mark on; returns the bytes read. Without unread samples at the mark,
    /// and while the player produces no audio, it gets silence and 0 is returned; a mark the writer has
    /// lapped goes on half a ring behind the writer, as a late start does.
    /// </summary>
    public int Read(BasePlayer? player, float[] data)
    {
        var captured = player?.DataStream;
        if (player == null || !player.isAudioPlaying || captured == null)
        {
            Array.Clear(data);
            return 0;
        }

        var count = 2 * data.Length;
        if (pcmBytes.Length != count)
        {
            pcmBytes = new byte[count];
        }

        var position = Volatile.Read(ref dataPosition);
        var read = captured.ReadAt(position, pcmBytes, 0, count);
        if (read < 1)
        {
            Array.Clear(data);
            var frameBytes = 2 * Math.Max(1, player.CurrentStation?.Channels ?? 1);
            Volatile.Write(ref dataPosition, StartPosition(captured, position, frameBytes, out _));
            return 0;
        }

        var samples = read / 2;
        for (var i = 0; i < samples; i++)
        {
            data[i] = Helper.bytesToFloat(pcmBytes[2 * i], pcmBytes[(2 * i) + 1]);
        }

        // The buffer still holds the previous block: a short read must not play its tail again.
        Array.Clear(data, samples, data.Length - samples);
        Volatile.Write(ref dataPosition, position + read);
        return read;
    }

    /// <summary>
    /// <paramref name="position"/>, unless the writer is more than half the ring ahead of it: the
    /// bytes there are overwritten or about to be, so the reader then starts half a ring behind the
    /// writer, at a frame boundary. <paramref name="inHand"/> is what is written past that start.
    /// </summary>
    private static long StartPosition(MemoryCacheStream captured, long position, int frameBytes, out long inHand)
    {
        lock (captured.SyncRoot)
        {
            var lag = captured.Capacity / 2 / frameBytes * frameBytes;
            var start = captured.Length - position <= lag ? position : captured.Length - lag;
            inHand = captured.Length - start;
            return start;
        }
    }
}
