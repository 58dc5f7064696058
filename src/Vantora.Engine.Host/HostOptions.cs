namespace Vantora.Engine.Host;

/// <summary>How the desktop window opens.</summary>
public sealed record HostOptions
{
    /// <summary>Text of the window's title bar.</summary>
    public string title { get; init; } = "Tunewell";

    /// <summary>Width of the drawing area in pixels at start.</summary>
    public int width { get; init; } = 1280;

    /// <summary>Height of the drawing area in pixels at start.</summary>
    public int height { get; init; } = 800;

    /// <summary>Frames per second the loop aims for; 0 runs as fast as it can.</summary>
    public int targetFrameRate { get; init; } = 60;
}
