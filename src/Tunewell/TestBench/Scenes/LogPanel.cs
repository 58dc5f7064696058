using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Tunewell.TestBench;

/// <summary>
/// Shows the latest engine log lines in a text element, so a person can watch what a test scene
/// logs. Lines logged on other threads appear on the next frame. Main thread.
/// </summary>
public sealed class LogPanel : Component
{
    public const int DEFAULT_VISIBLE_LINES = 34;

    /// <summary>The text element the lines are written to.</summary>
    public Text? Target;

    /// <summary>How many of the latest lines are shown.</summary>
    public int VisibleLines = DEFAULT_VISIBLE_LINES;

    private readonly LogFeed feed = new();
    private readonly Queue<string> lines = new();

    /// <summary>The lines shown now, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => lines;

    protected override void OnEnable() => Log.AddSink(feed);

    protected override void OnDisable() => Log.RemoveSink(feed);

    protected override void Update()
    {
        var changed = false;
        while (feed.TryTake(out var entry))
        {
            foreach (var line in LogFeed.Format(entry).ReplaceLineEndings("\n").Split('\n'))
            {
                lines.Enqueue(line);
                changed = true;
            }
        }

        while (lines.Count > Math.Max(1, VisibleLines))
        {
            lines.Dequeue();
        }

        if (changed && Target != null)
        {
            Target.text = string.Join("\n", lines);
        }
    }
}
