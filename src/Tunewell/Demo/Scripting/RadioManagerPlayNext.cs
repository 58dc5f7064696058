/*
 * On entry finds the manager, asks it for the next station and finishes in the same call, sending
 * the event even when no manager was found.
 */
using System.ComponentModel;
using Vantora.Engine.Flow;

namespace Vantora.Radio.Demo;

/// <summary>Plays the manager's next station (stopping the others), then is done. Main thread.</summary>
[Description("Plays the next station of a RadioManager.")]
[HelpUrl("docs/scripting.md#radiomanagerplaynext")]
public class RadioManagerPlayNext : BaseRadioAction
{
    [Description("Add a RadioManager (default: first object in scene).")]
    [RequiredField]
    public RadioManager? RadioManager;

    [Description("Play next radio station in random order (default: false).")]
    [RequiredField]
    public FlowBool PlayRandom = new(false);

    public override void OnEnter()
    {
        // The result is kept, so later visits search by name only when it is null or destroyed.
        RadioManager = resolve(RadioManager);
        RadioManager?.Next(PlayRandom.value, null, true, true);
        done();
    }
}
