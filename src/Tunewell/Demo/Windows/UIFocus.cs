using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>
/// Gives its window the focus among the windows of a <see cref="UIWindowManager"/>: an opaque
/// header, no blocker, and drawn in front of its siblings. Main thread.
/// </summary>
public sealed class UIFocus : Component
{
    /// <summary>Name of the object that carries the <see cref="UIWindowManager"/>.</summary>
    public string ManagerName = "Canvas";

    private UIWindowManager? manager;
    private Image? header;
    private Transform? ownTransform;

    /// <summary>Gives this window the focus.</summary>
    public void OnPanelEnter()
    {
        if (ownTransform == null)
        {
            Resolve();
        }

        manager?.ChangeState(gameObject);
        if (header != null)
        {
            header.color = header.color.WithAlpha(1f);
        }

        // Later siblings are drawn in front, so the last place is the front-most one.
        ownTransform!.SetAsLastSibling();
    }

    protected override void Start() => Resolve();

    // Windows may be opened from code before their first frame, so the parts are found on first use too.
    private void Resolve()
    {
        manager = GameObject.Find(ManagerName)?.GetComponent<UIWindowManager>();
        header = WindowParts.Header(gameObject);
        ownTransform = transform;
    }
}
