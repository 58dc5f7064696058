using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Vantora.Radio.Demo;

/// <summary>Function keys that press the player buttons of a scene, as if each had been activated. Main thread.</summary>
public class KeyboardController : Component
{
    public Button? ButtonPlay;
    public Button? ButtonStop;
    public Button? ButtonPrevious;
    public Button? ButtonNext;
    public KeyCode Play = KeyCode.F3;
    public KeyCode Stop = KeyCode.F2;
    public KeyCode Previous = KeyCode.F1;
    public KeyCode Next = KeyCode.F4;

    protected override void Update()
    {
        Press(Play, ButtonPlay);
        Press(Stop, ButtonStop);
        Press(Previous, ButtonPrevious);
        Press(Next, ButtonNext);
    }

    private static void Press(KeyCode key, Button? button)
    {
        if (button != null && Input.GetKeyDown(key))
        {
            ExecuteEvents.Execute<ISubmitHandler>(button.gameObject, h => h.OnSubmit());
        }
    }
}
