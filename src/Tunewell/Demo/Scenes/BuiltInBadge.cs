using Vantora.Engine.Core;
using Vantora.Radio.Demo;

namespace Tunewell.Demo;

/// <summary>Shows a grid cell's "built-in" mark when its station is the application's own. Main thread.</summary>
public sealed class BuiltInBadge : Component
{
    public GUIRadioStatic? Cell;
    public GameObject? Badge;

    // The grid hands a cell its player after the cell is made, so the check waits for the first frame.
    protected override void Start() => Badge?.SetActive(Cell?.Player?.Station?.Name == BuiltInStation.Name);
}
