using Quellmarch.Engine.Core;
using Quellmarch.Engine.SceneManagement;

namespace Quellmarch.Game.UI;

/// <summary>A button's way to another scene (the stand-in menu's start button).</summary>
public class SceneLoadButton : Behaviour
{
    public string sceneName = "SampleScene";

    public void LoadScene() => Scenes.Load(sceneName);
}
