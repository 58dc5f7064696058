/*
 * Connects the record toggle to a stream saver and reports what the saver does. The toggle only
 * prepares the folder and enables or disables the saver; each frame the panel reads the saver's
 * state back and derives the status text from it, so the toggle never writes the status itself.
 * Finished files arrive through the saver's event and are kept in a list that grows for the life
 * of the panel.
 */
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Tool;

namespace Tunewell.Demo;

/// <summary>
/// The recorder's controls: the record toggle, its state with the time spent in it (a recording
/// waits for the next song, which can be most of a song away) and the files written so far,
/// newest first. Main thread.
/// </summary>
public sealed class RecorderPanel : Component
{
    private const int FilesShown = 6;

    public StreamSaver? Saver;
    public Text? Files;
    public Text? Status;

    private readonly List<(string path, float seconds)> written = [];
    /// <summary>
    /// Remembers which saver the handler was added to, so it is removed from that one even if the
    /// public field has changed since.
    /// </summary>
    private StreamSaver? subscribed;
    private string? folderProblem;
    private string? phase;
    private float phaseSince;
    /// <summary>
    /// The second last written to the status; -1 matches no real second, so it forces the next
    /// timed text to be written.
    /// </summary>
    private int shownSeconds = -1;

    /// <summary>The files written so far, in order.</summary>
    public IEnumerable<string> writtenFiles => written.Select(w => w.path);

    /// <summary>
    /// Clears the earlier folder problem on each change, then creates the folder before enabling
    /// the saver. If creation fails, the saver is left disabled and the problem stays on show until
    /// the toggle changes again.
    /// </summary>
    public void RecordChanged(bool on)
    {
        if (Saver == null)
        {
            return;
        }

        folderProblem = null;
        if (on)
        {
            try
            {
                // Does nothing when the folder already exists, but throws when a file of that name
                // stands in the way.
                Directory.CreateDirectory(Saver.OutputPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The final separator and full stop are trimmed so that the path and the system's
                // message fit inside one sentence.
                folderProblem = "Cannot record: '" + Path.TrimEndingDirectorySeparator(Saver.OutputPath) + "' is no folder that can be written (" + ex.Message.TrimEnd('.') + ").";
                Log.Warning(folderProblem + " Remove or rename what stands in its place.", this);
                Saver.enabled = false;
                return;
            }
        }

        Saver.enabled = on;
    }

    protected override void OnEnable()
    {
        subscribed = Saver;
        if (subscribed != null)
        {
            subscribed.OnFileClosed += onFileClosed;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed != null)
        {
            subscribed.OnFileClosed -= onFileClosed;
            subscribed = null;
        }
    }

    protected override void Update()
    {
        if (Status == null || Saver == null)
        {
            return;
        }

        // A folder problem takes precedence over a failure reported by the saver, and either
        // replaces the normal state and stops the time display.
        var problem = folderProblem ?? Saver.failure;
        var now = problem ?? (!Saver.enabled ? "Not recording" : Saver.isRecording ? "\u25CF Recording" : "Waiting for the next song\u2026");
        var timed = problem == null && Saver.enabled;
        // A new phase restarts the clock and writes the bare text; if it is timed, the block below
        // adds zero seconds in the same frame.
        if (now != phase)
        {
            phase = now;
            phaseSince = Time.realtimeSinceStartup;
            shownSeconds = -1;
            Status.text = now;
        }

        // The text is made again only when the shown second changes.
        var seconds = (int)(Time.realtimeSinceStartup - phaseSince);
        if (timed && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            Status.text = now + "  " + BaseHelper.FormatSecondsToHourMinSec(seconds);
        }

        Status.color = Saver.isRecording ? DemoLook.Failed : UITheme.MutedText;
    }

    private void onFileClosed(string path, float seconds)
    {
        written.Add((path, seconds));
        if (Files != null)
        {
            // AsEnumerable selects the LINQ Reverse, which leaves the list in order; the list's
            // own Reverse would turn it round in place and return nothing. With eight files
            // written, the eighth down to the third are shown.
            Files.text = string.Join(Environment.NewLine, written.AsEnumerable().Reverse().Take(FilesShown)
                .Select(f => Path.GetFileName(f.path) + "  (" + f.seconds.ToString("0", CultureInfo.InvariantCulture) + " s)"));
        }
    }
}
