using Quillfen.Engine;
using Quillfen.Engine.Input;

namespace pallwick.WebRequestor;

/// <summary>Switches scenes from the keyboard: 1 loads the scene at build position 2, 2 the one at position 3.</summary>
public class TestMoveScene : Behaviour
{
    private const int SCENE_ON_KEY_1 = 2;
    private const int SCENE_ON_KEY_2 = 3;

    protected override void Update()
    {
        if (Keyboard.GetKeyDown(Key.Alpha1))
        {
            SceneManager.LoadSceneAsync(SCENE_ON_KEY_1);
        }

        if (Keyboard.GetKeyDown(Key.Alpha2))
        {
            SceneManager.LoadSceneAsync(SCENE_ON_KEY_2);
        }
    }
}
