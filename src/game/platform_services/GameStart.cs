/*
 * Gives the menu's buttons their actions: one loads SampleScene, the other opens the audio
 * settings if available.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.SceneManagement;
using Quellmarch.Game.Audio;

namespace Quellmarch.Game.PlatformServices;

/// <summary>The menu's start and settings buttons.</summary>
public class GameStart : Behaviour
{
    public void LoadSimpleScene() => Scenes.Load("SampleScene");

    public void showPanel() => AudioSettingsUI.Instance?.ShowPanel();
}
