using System.Reflection;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.SceneManagement;

namespace Quellmarch.Game.PlatformServices;

/// <summary>The menu's start and settings buttons.</summary>
public class GameStart : Behaviour
{
    private const string AudioSettingsManager = "Quellmarch.Game.Audio.AudioSettingsUI";

    public void LoadSimpleScene() => Scenes.Load("SampleScene");

    public void showPanel()
    {
        // The audio settings manager is reached by its name until it joins the game.
        Type? manager = typeof(GameStart).Assembly.GetType(AudioSettingsManager);
        object? instance = manager?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        if (instance is null)
        {
            Log.Warning("The audio settings panel is not available.");
            return;
        }

        manager!.GetMethod("ShowPanel", Type.EmptyTypes)?.Invoke(instance, null);
    }
}
