namespace Tunewell.Demo;

/// <summary>
/// One scene of the application's build list: its name (the <c>--scene</c> argument), its group
/// in the navigation and in <c>--help</c>, what builds it, and whether it can run without a window
/// (<c>--scene NAME --headless</c>).
/// </summary>
public sealed record SceneEntry(string name, SceneGroup group, string description, Action build, bool runsHeadless = false);
