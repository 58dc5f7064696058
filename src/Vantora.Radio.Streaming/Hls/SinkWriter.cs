namespace Vantora.Radio.Streaming.Hls;

/// <summary>
/// The stream a <see cref="TsDemultiplexer"/> writes into: passes the audio on to the sink and
/// counts it. While held it keeps what arrives (a packet or two) so that the reader can announce a
/// segment before the segment's first byte reaches the sink.
/// </summary>
internal sealed class SinkWriter(IHlsAudioSink sink) : Stream
{
    private byte[] held = new byte[4096];
    private int heldLength;
    private bool holding;

    /// <summary>Audio bytes handed to the sink so far.</summary>
    public long Written { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    /// <summary>Keeps what is written from now on until <see cref="Release"/>.</summary>
    public void Hold() => holding = true;

    /// <summary>Passes on what was kept, and from now on passes writes straight on.</summary>
    public void Release()
    {
        holding = false;
        Pass(held.AsSpan(0, heldLength));
        heldLength = 0;
    }

    /// <summary>Hands <paramref name="audio"/> to the sink.</summary>
    public void Pass(ReadOnlySpan<byte> audio)
    {
        if (audio.IsEmpty)
        {
            return;
        }

        sink.WriteAudio(audio);
        Written += audio.Length;
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (!holding)
        {
            Pass(buffer);
            return;
        }

        if (heldLength + buffer.Length > held.Length)
        {
            Array.Resize(ref held, Math.Max(held.Length * 2, heldLength + buffer.Length));
        }

        buffer.CopyTo(held.AsSpan(heldLength));
        heldLength += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
