using Vantora.Common.Util;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Tests.Settings;

/// <summary>
/// Moves the application's per-user folders into a fresh temporary folder for one test, so the
/// user's real settings are never read or written, and forgets the loaded settings store.
/// </summary>
public sealed class TempDataRoot : IDisposable
{
    public TempDataRoot()
    {
        Root = Path.Combine(Path.GetTempPath(), "tunewell-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Application.UseDataRoot(Root);
        VTPlayerPrefs.ResetForTests();
    }

    public string Root { get; }

    /// <summary>Where the settings store keeps its file under this root.</summary>
    public string SettingsFile => Path.Combine(Application.persistentDataPath, "vantora.cfg");

    public void Dispose()
    {
        VTPlayerPrefs.ResetForTests();
        Application.UseDataRoot(null);
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
