namespace Vantora.Engine.UI;

/// <summary>
/// The UI of one frame as the host must draw it, back to front. Built on the main thread by
/// <see cref="UIRenderer.Build"/> after the frame ran; reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = [];

    /// <summary>The commands in drawing order, back to front.</summary>
    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>The number of commands.</summary>
    public int Count => commands.Count;

    /// <summary>The command at <paramref name="index"/> in drawing order.</summary>
    public DrawCommand this[int index] => commands[index];

    internal void Clear() => commands.Clear();

    internal void Add(in DrawCommand command)
    {
        // What its clip hides entirely (rows scrolled out of a list) is not drawn at all.
        if (command.color.a > 0f && command.rect.Overlaps(command.clip))
        {
            commands.Add(command);
        }
    }
}
