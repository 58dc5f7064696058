using System.ComponentModel;
using Vantora.Engine.Flow;

namespace Vantora.Radio.Demo;

/// <summary>Stops the player, every frame for as long as it still plays; then is done. Main thread.</summary>
[Description("Stops a RadioPlayer.")]
[HelpUrl("docs/scripting.md#radiostop")]
public class RadioStop : BaseRadioAction
{
    [Description("Add a RadioPlayer (default: random player in scene).")]
    [RequiredField]
    public RadioPlayer? RadioPlayer;

    public override void OnEnter() => RadioPlayer = resolve(RadioPlayer);

    public override void OnUpdate()
    {
        if (RadioPlayer != null && RadioPlayer.isPlayback)
        {
            RadioPlayer.Stop();
            return;
        }

        done();
    }
}
