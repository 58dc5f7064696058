using System.ComponentModel;
using Vantora.Engine.Core;
using Vantora.Engine.Flow;

namespace Vantora.Radio.Demo;

/// <summary>
/// The common part of the radio's state-machine actions: the event sent when the action is done,
/// and finding the player or manager a designer left empty by its object's name. Main thread.
/// </summary>
[Category("Vantora.Radio")]
public abstract class BaseRadioAction : FlowAction
{
    /// <summary>The name of the scene object whose manager an action takes when none is set.</summary>
    public const string MANAGER_OBJECT_NAME = "RadioManager";

    /// <summary>The name of the scene object whose player an action takes when none is set.</summary>
    public const string PLAYER_OBJECT_NAME = "RadioPlayer";

    /// <summary>The player-missing text of the actions that need a player.</summary>
    public const string PLAYER_MISSING = "'RadioPlayer' is null! Please add a valid player object!";

    [Description("Event sent to the state machine when the action is done (may be empty).")]
    public string sendEvent = string.Empty;

    /// <summary>Sends <see cref="sendEvent"/>, then reports the action finished; once per visit.</summary>
    protected void done()
    {
        if (isFinished)
        {
            return;
        }

        SendEvent(sendEvent);
        Finish();
    }

    /// <summary>The given manager, or the one on the scene object named "RadioManager".</summary>
    protected static RadioManager? resolve(RadioManager? manager) =>
        manager != null && !manager.isDestroyed ? manager : GameObject.Find(MANAGER_OBJECT_NAME)?.GetComponent<RadioManager>();

    /// <summary>The given player, or the one on the scene object named "RadioPlayer".</summary>
    protected static RadioPlayer? resolve(RadioPlayer? player) =>
        player != null && !player.isDestroyed ? player : GameObject.Find(PLAYER_OBJECT_NAME)?.GetComponent<RadioPlayer>();
}
