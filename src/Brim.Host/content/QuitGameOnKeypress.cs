using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>Quits the application in the frame its <see cref="key"/> goes down (Escape unless set).</summary>
public class QuitGameOnKeypress : ScriptComponent
{
    public KeyCode key = KeyCode.Escape;

    protected override void Update()
    {
        if (Input.GetKeyDown(key)) Application.Quit();
    }
}
