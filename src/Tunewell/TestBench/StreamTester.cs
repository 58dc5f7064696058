using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Test;

/// <summary>
/// Writes the pattern 0…9 into a small <see cref="MemoryCacheStream"/> and reads it back, logging
/// lengths, positions and the bytes read, so the cache's bookkeeping can be watched. Runs once at
/// start on the main thread.
/// </summary>
public sealed class StreamTester : Component
{
    public const int CACHE_SIZE = 10;
    public const int MAX_CACHE_SIZE = 67108864;

    private static readonly byte[] Pattern = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    /// <summary>Offset into the pattern where writing starts.</summary>
    public int offsetWrite = 5;

    /// <summary>Offset into the read buffer where reading stores.</summary>
    public int offsetRead = 4;

    /// <summary>Write rounds and read rounds.</summary>
    public int loopCount = 1;

    /// <summary>The cache stream under test, made at start.</summary>
    public MemoryCacheStream? ms;

    protected override void Start()
    {
        ms = new MemoryCacheStream(CACHE_SIZE, MAX_CACHE_SIZE);
        write();
        read();
    }

    protected override void OnDestroy() => ms?.Dispose();

    private void write()
    {
        var stream = ms!;
        for (var i = 0; i < loopCount; i++)
        {
            Log.Info("Before write: " + State(stream), this);
            stream.Write(Pattern, offsetWrite, Pattern.Length - offsetWrite);
            stream.Flush();
            Log.Info("After write: " + State(stream), this);
        }
    }

    private void read()
    {
        var stream = ms!;
        stream.Position = 0;
        for (var i = 0; i < loopCount; i++)
        {
            Log.Info("Before read: " + State(stream), this);
            var buffer = new byte[Pattern.Length];
            var count = stream.Read(buffer, offsetRead, buffer.Length - offsetRead);
            Log.Info("After read: " + State(stream) + " - " + count.ToString(CultureInfo.InvariantCulture), this);
            Log.Info(buffer.VTDump(), this);
        }
    }

    private static string State(MemoryCacheStream stream) =>
        stream.Length.ToString(CultureInfo.InvariantCulture) + " - " + stream.Position.ToString(CultureInfo.InvariantCulture);
}
