using System.ComponentModel;
using Vantora.Engine.Flow;

namespace Vantora.Radio.Demo;

/// <summary>Stops all players of the manager, every frame for as long as any of them still plays; then is done. Main thread.</summary>
[Description("Stops all players of a RadioManager.")]
[HelpUrl("docs/scripting.md#radiomanagerstopall")]
public class RadioManagerStopAll : BaseRadioAction
{
    [Description("Add a RadioManager (default: random manager in scene).")]
    [RequiredField]
    public RadioManager? RadioManager;

    public override void OnEnter() => RadioManager = resolve(RadioManager);

    public override void OnUpdate()
    {
        if (RadioManager != null && RadioManager.isPlayback)
        {
            RadioManager.StopAll(false);
            return;
        }

        done();
    }
}
