using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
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
    /// Each frame: once the player's capture stream holds its first block, starts reading at that
    /// stream's current position and plays an endless streamed clip at the station's format whose
    /// samples come from the reader; silences the player when asked. When the player is missing or
    /// stops producing audio, stops the source.
    /// </summary>
    public void Follow(BasePlayer? player, bool silenceSource)
    {
        // Started before the player's first captured block, the source's first pulls could find
        // nothing and play a block that was never captured.
        if (player == null || !player.isAudioPlaying || player.DataStream is not { Length: > 0 })
        {
            if (!stopped)
            {
                Stop();
            }

            return;
        }

        if (!stopped)
        {
            return;
        }

        stopped = false;
        var station = player.CurrentStation;
        var captured = player.DataStream;
        if (captured != null)
        {
            Volatile.Write(ref dataPosition, StartPosition(captured, 2 * Math.Max(1, station?.Channels ?? 1)));
        }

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
    /// Audio thread: fills <paramref name="data"/> with the 16-bit samples at the mark and moves the
    /// mark on; returns the bytes read. Without unread samples at the mark <paramref name="data"/> is
    /// left as it is and 0 returned; while the player produces no audio it gets silence.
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
            return 0;
        }

        for (var i = 0; i < data.Length; i++)
        {
            data[i] = Helper.bytesToFloat(pcmBytes[2 * i], pcmBytes[(2 * i) + 1]);
        }

        Volatile.Write(ref dataPosition, position + read);
        return read;
    }

    /// <summary>
    /// The stream's read position, unless the writer is more than half the ring ahead of it: the
    /// bytes there are overwritten or about to be, so the reader then starts half a ring behind the
    /// writer, at a frame boundary.
    /// </summary>
    private static long StartPosition(MemoryCacheStream captured, int frameBytes)
    {
        lock (captured.SyncRoot)
        {
            var position = captured.Position;
            var lag = captured.Capacity / 2 / frameBytes * frameBytes;
            return captured.Length - position <= lag ? position : captured.Length - lag;
        }
    }
}
