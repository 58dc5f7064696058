namespace Tunewell.Demo;

/// <summary>
/// One scene of the application's build list: its name (the <c>--scene</c> argument), its group
/// in <c>--help</c>, what builds it, whether it can run without a window (<c>--scene NAME --headless</c>)
/// and whether it has the demo's frame, whose previous and next buttons go around the scenes that have it.
/// </summary>
public sealed record SceneEntry(string name, SceneGroup group, string description, Action build, bool runsHeadless = false, bool framed = false);
