using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>What <see cref="AudioWindows.AddTo"/> put on a canvas, for keys and frames that want to drive it.</summary>
public sealed record AudioWindowSet(
    WindowManager SourcesWindow,
    WindowManager FiltersWindow,
    UIHint Hint,
    Button SourcesButton,
    Button FiltersButton);
