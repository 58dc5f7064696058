using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>
/// While the pointer is over a failed station's cell, or over a line that shows a failure in short,
/// the tip shows the whole reason. Main thread.
/// </summary>
public sealed class HoverReason : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The station's state whose reason is shown.</summary>
    public PlayStateLabel? State;

    /// <summary>Where the reason comes from when there is no <see cref="State"/>.</summary>
    public Func<string>? Reason;

    public ReasonTip? Tip;

    private bool over;

    private string reason => State != null ? State.reason : Reason?.Invoke() ?? string.Empty;

    public void OnPointerEnter(PointerEventData eventData)
    {
        over = true;
        Tip?.Show(reason, eventData.position);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        over = false;
        Tip?.Hide();
    }

    // A station that fails while the pointer rests on its cell shows its reason without a new entry.
    protected override void Update()
    {
        var now = reason;
        if (over && Tip != null && Tip.shown != now)
        {
            Tip.Show(now, new System.Numerics.Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        }
    }

    protected override void OnDisable()
    {
        if (over)
        {
            over = false;
            Tip?.Hide();
        }
    }
}
