using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Util;

namespace Vantora.Radio.Demo;

/// <summary>
/// The frame of every demo scene: the product's name and version, the scene, what the radio has
/// received and played in this run, the offline marker, full screen, scene navigation and quit.
/// Main thread.
/// </summary>
public class GUIMain : Component
{
    /// <summary>Seconds between a navigation press and the scene change, so the press is seen.</summary>
    public const float SceneChangeDelay = 0.3f;

    public Text? Name;
    public Text? Version;
    public Text? Scene;
    public GameObject? InternetNotAvailable;
    public Text? DownloadSize;
    public Text? ElapsedTotalTime;
    public Toggle? FullscreenToogle;
    public int IndexPreviousScene;
    public int IndexNextScene;

    /// <summary>The product page opened by <see cref="OpenAssetURL"/>; nothing opens while empty.</summary>
    public string AssetUrl = string.Empty;

    /// <summary>The maker's page opened by <see cref="OpenVTURL"/>; nothing opens while empty.</summary>
    public string VTUrl = string.Empty;

    /// <summary>The page of the stations the demo plays, opened by <see cref="Open1FM"/>; nothing opens while empty.</summary>
    public string NetworkUrl = string.Empty;

    // Starts above the interval so the first frame shows the counters.
    private float refreshTimer = 1f;

    public void FullscreenEnabled(bool on) => Screen.fullScreen = on;

    public void OpenAssetURL() => Open(AssetUrl);

    public void OpenVTURL() => Open(VTUrl);

    public void Open1FM() => Open(NetworkUrl);

    public void PreviousScene() => Invoke(nameof(loadPreviousScene), SceneChangeDelay);

    public void NextScene() => Invoke(nameof(loadNextScene), SceneChangeDelay);

    public void Quit()
    {
        if (!Application.isEditor)
        {
            Application.Quit();
        }
    }

    protected override void Start()
    {
        if (!Screen.fullScreen && FullscreenToogle != null)
        {
            FullscreenToogle.SetIsOnWithoutNotify(false);
        }

        SetText(Name, Constants.ASSET_NAME);
        SetText(Version, Constants.ASSET_VERSION);
        SetText(Scene, SceneManager.GetActiveScene().name);
    }

    protected override void Update()
    {
        refreshTimer += Time.deltaTime;
        if (refreshTimer > 1f)
        {
            refreshTimer = 0f;
            SetText(DownloadSize, BaseHelper.FormatBytesToHRF(Context.TotalDataSize));
            SetText(ElapsedTotalTime, BaseHelper.FormatSecondsToHourMinSec(Context.TotalPlayTime));
        }

        if (InternetNotAvailable != null)
        {
            var offline = !BaseHelper.isInternetAvailable;
            if (InternetNotAvailable.activeSelf != offline)
            {
                InternetNotAvailable.SetActive(offline);
            }
        }
    }

    private void loadPreviousScene() => SceneManager.LoadScene(IndexPreviousScene);

    private void loadNextScene() => SceneManager.LoadScene(IndexNextScene);

    private static void Open(string url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            Application.OpenURL(url);
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
