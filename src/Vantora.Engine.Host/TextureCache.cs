using Raylib_cs;
using EngineTexture = Vantora.Engine.Core.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vantora.Engine.Host;

/// <summary>
/// The engine's textures on the graphics card: uploaded when first drawn, updated when their
/// pixels were applied again, and released when they have not been drawn for a while (station
/// logos come and go). Main thread, while the window is open.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<EngineTexture, Entry> entries = [];
    private readonly List<EngineTexture> stale = [];
    private int frame;

    public GpuTexture Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry(Upload(texture), texture.version);
            entries[texture] = entry;
        }
        else if (entry.version != texture.version)
        {
            Update(entry.gpu, texture);
            entry.version = texture.version;
        }

        entry.lastFrame = frame;
        return entry.gpu;
    }

    /// <summary>Ends a frame: releases textures nobody drew for about ten seconds.</summary>
    public void EndFrame()
    {
        frame++;
        stale.Clear();
        foreach (var (texture, entry) in entries)
        {
            if (frame - entry.lastFrame > UnusedFramesBeforeRelease)
            {
                stale.Add(texture);
            }
        }

        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(entries[texture].gpu);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadTexture(entry.gpu);
        }

        entries.Clear();
    }

    private static unsafe GpuTexture Upload(EngineTexture texture)
    {
        fixed (byte* pixels = texture.pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    private static unsafe void Update(GpuTexture gpu, EngineTexture texture)
    {
        fixed (byte* pixels = texture.pixels)
        {
            Raylib.UpdateTexture(gpu, pixels);
        }
    }

    private sealed class Entry(GpuTexture gpu, int version)
    {
        public GpuTexture gpu { get; } = gpu;

        public int version { get; set; } = version;

        public int lastFrame { get; set; }
    }
}
