namespace Tunewell.Demo;

/// <summary>Where a scene is listed: the demo proper, or the test bench that checks one behaviour at a time.</summary>
public enum SceneGroup
{
    Demo,
    TestBench,
}
