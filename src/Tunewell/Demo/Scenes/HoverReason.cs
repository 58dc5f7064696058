using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>While the pointer is over a failed station's cell, the tip shows the whole reason. Main thread.</summary>
public sealed class HoverReason : Component, IPointerEnterHandler, IPointerExitHandler
{
    public PlayStateLabel? State;
    public ReasonTip? Tip;

    private bool over;

    public void OnPointerEnter(PointerEventData eventData)
    {
        over = true;
        Tip?.Show(State?.reason ?? string.Empty, eventData.position);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        over = false;
        Tip?.Hide();
    }

    // A station that fails while the pointer rests on its cell shows its reason without a new entry.
    protected override void Update()
    {
        var reason = State?.reason ?? string.Empty;
        if (over && Tip != null && Tip.shown != reason)
        {
            Tip.Show(reason, new System.Numerics.Vector2(Input.mousePosition.X, Input.mousePosition.Y));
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
