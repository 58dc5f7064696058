using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Test;

/// <summary>Logs at start that the test bench was built in; it checks that a test scene's components run at all. Main thread.</summary>
public sealed class TestDefine : Component
{
    protected override void Start() => Log.Info("Define found!", this);
}
