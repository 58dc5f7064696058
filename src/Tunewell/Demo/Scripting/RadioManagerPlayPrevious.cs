/*
 * On entry finds the manager, asks it for the previous station and finishes at once; without a
 * manager nothing plays, yet the event is still sent.
 */
using System.ComponentModel;
using Vantora.Engine.Flow;

namespace Vantora.Radio.Demo;

/// <summary>Plays the manager's previous station (stopping the others), then is done. Main thread.</summary>
[Description("Plays the previous station of a RadioManager.")]
[HelpUrl("docs/scripting.md#radiomanagerplayprevious")]
public class RadioManagerPlayPrevious : BaseRadioAction
{
    [Description("Add a RadioManager (default: random manager in scene).")]
    [RequiredField]
    public RadioManager? RadioManager;

    [Description("Play previous radio station in random order (default: false).")]
    [RequiredField]
    public FlowBool PlayRandom = new(false);

    public override void OnEnter()
    {
        // Stored back in the field, so the next visit reuses this manager unless it has been
        // destroyed.
        RadioManager = resolve(RadioManager);
        RadioManager?.Previous(PlayRandom.value, null, true, true);
        done();
    }
}
