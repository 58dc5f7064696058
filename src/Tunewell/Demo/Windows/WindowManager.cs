using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.UI;

/// <summary>
/// A floating window that slides from where it was placed to the middle of the screen when opened
/// and back when closed; its "Panel" child and the <see cref="Dependencies"/> are shown only while
/// it is open or sliding. Main thread.
/// </summary>
public sealed class WindowManager : Component
{
    /// <summary>Slides per second: 3 makes a slide take a third of a second.</summary>
    public float Speed = 3f;

    /// <summary>Scene objects shown and hidden with the window.</summary>
    public List<GameObject> Dependencies = [];

    private UIFocus? focus;
    private bool open;
    private bool close;
    private Vector3 startPosition;
    private Vector3 centerPosition;
    private Vector3 lerpStartPosition;
    private float openProgress;
    private float closeProgress;
    private GameObject? panel;
    private Transform? ownTransform;

    /// <summary>Whether the window is open or opening.</summary>
    public bool isOpen => open;

    /// <summary>Closes the window if it is open, else opens it.</summary>
    public void SwitchPanel()
    {
        if (open)
        {
            ClosePanel();
        }
        else
        {
            OpenPanel();
        }
    }

    /// <summary>Shows the window, gives it the focus and starts the slide to the middle of the screen.</summary>
    public void OpenPanel()
    {
        Prepare();
        SetShown(true);
        focus?.OnPanelEnter();
        lerpStartPosition = ownTransform!.position;
        openProgress = 0f;
        close = false;
        open = true;
    }

    /// <summary>Starts the slide back to where the window was placed; it hides when it gets there.</summary>
    public void ClosePanel()
    {
        Prepare();
        lerpStartPosition = ownTransform!.position;
        closeProgress = 0f;
        open = false;
        close = true;
    }

    protected override void Start()
    {
        Prepare();
        startPosition = ownTransform!.position;
        ClosePanel();
        SetShown(false);
    }

    protected override void Update()
    {
        centerPosition = new Vector3(Screen.width / 2f, Screen.height / 2f, 0f);
        if (open && openProgress < 1f)
        {
            openProgress += Speed * Time.deltaTime;
            ownTransform!.position = Vector3.Lerp(lerpStartPosition, centerPosition, Math.Min(openProgress, 1f));
        }
        else if (close)
        {
            if (closeProgress >= 1f)
            {
                SetShown(false);
                close = false;
                return;
            }

            closeProgress += Speed * Time.deltaTime;
            ownTransform!.position = Vector3.Lerp(lerpStartPosition, startPosition, Math.Min(closeProgress, 1f));
        }
    }

    // The operations are control targets and may be called before the first frame reached Start.
    private void Prepare()
    {
        if (ownTransform != null)
        {
            return;
        }

        ownTransform = transform;
        panel = WindowParts.Panel(gameObject);
        focus = GetComponent<UIFocus>();
    }

    private void SetShown(bool shown)
    {
        panel?.SetActive(shown);
        foreach (var dependency in Dependencies)
        {
            dependency?.SetActive(shown);
        }
    }
}
