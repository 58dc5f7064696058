using Vantora.Engine.Core;

namespace Vantora.Common.Util;

/// <summary>At start, shows or hides objects depending on the running platform (main thread).</summary>
public class PlatformController : Component
{
    /// <summary>The platforms the rule names.</summary>
    public List<Platform> Platforms = [];

    /// <summary>True: the objects are active on the named platforms only; false: everywhere but there.</summary>
    public bool Active = true;

    /// <summary>The objects to switch; missing ones are skipped.</summary>
    public List<GameObject?> Objects = [];

    /// <inheritdoc />
    protected override void Start()
    {
        var listed = Platforms.Contains(BaseHelper.CurrentPlatform);
        var active = listed == Active;
        foreach (var target in Objects)
        {
            target?.SetActive(active);
        }
    }
}
