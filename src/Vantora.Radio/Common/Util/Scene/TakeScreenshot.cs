using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>Saves a screenshot into the persistent data folder when <see cref="KeyCode"/> is pressed; survives scene changes. Main thread.</summary>
public class TakeScreenshot : Component
{
    /// <summary>Start of the file name.</summary>
    public string Prefix = "VT_Screenshot";

    /// <summary>Resolution factor of the screenshot against the window.</summary>
    public int Scale = 1;

    /// <summary>The key that takes the screenshot.</summary>
    public KeyCode KeyCode = KeyCode.F8;

    /// <summary>Whether the first screenshot is shown in the file browser.</summary>
    public bool ShowFileLocation = true;

    private bool locationShown;

    /// <summary>The file name for a screenshot taken at <paramref name="time"/>: prefix, "_dd-MM-yyyy-HH-mm-ss-f", ".png".</summary>
    public static string FileName(string prefix, DateTime time) =>
        prefix + time.ToString("_dd-MM-yyyy-HH-mm-ss-f", CultureInfo.InvariantCulture) + ".png";

    /// <summary>Takes a screenshot now.</summary>
    public void Capture()
    {
        var file = Application.persistentDataPath + Path.DirectorySeparatorChar + FileName(Prefix, DateTime.Now);
        ScreenCapture.CaptureScreenshot(file, Scale);
        Log.Info("Screenshot saved: " + file, this);
        if (ShowFileLocation && !locationShown)
        {
            locationShown = true;
            BaseHelper.ShowFileLocation(file);
        }
    }

    /// <inheritdoc />
    protected override void Start() => DontDestroyOnLoad(transform.root.gameObject);

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode))
        {
            Capture();
        }
    }
}
