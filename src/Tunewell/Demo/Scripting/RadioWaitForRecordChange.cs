using System.ComponentModel;
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;

namespace Vantora.Radio.Demo;

/// <summary>
/// Waits until the player's song changes, then is done. The first song a fresh connection
/// announces is where the wait begins, not a change. Main thread.
/// </summary>
[Description("Waits for the next song of a RadioPlayer, then sends an event.")]
[HelpUrl("docs/scripting.md#radiowaitforrecordchange")]
public class RadioWaitForRecordChange : BaseRadioAction
{
    [Description("Add a RadioPlayer (default: random player in scene).")]
    [RequiredField]
    public RadioPlayer? RadioPlayer;

    private RadioPlayer? listenedTo;
    private bool hasSong;
    private bool changed;

    public override void OnEnter()
    {
        RadioPlayer = resolve(RadioPlayer);
        changed = false;
        if (RadioPlayer == null)
        {
            Log.Warning(PLAYER_MISSING, machine);
            Finish();
            return;
        }

        hasSong = RadioPlayer.RecordInfo.Info.Length > 0;
        listenedTo = RadioPlayer;
        listenedTo.OnRecordChange += onRecordChange;
    }

    // The change is taken up in the next update, so the machine moves on inside its own frame step.
    public override void OnUpdate()
    {
        if (changed)
        {
            done();
        }
    }

    public override void OnExit()
    {
        if (listenedTo != null)
        {
            listenedTo.OnRecordChange -= onRecordChange;
            listenedTo = null;
        }
    }

    private void onRecordChange(RadioStation station, RecordInfo newRecord)
    {
        if (hasSong)
        {
            changed = true;
        }

        hasSong = true;
    }
}
