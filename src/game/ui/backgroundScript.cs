using Quellmarch.Engine.Core;
using Quellmarch.Game.Audio;

namespace Quellmarch.Game.UI;

/// <summary>Starts the game's music before the first frame.</summary>
public class backgroundScript : Behaviour
{
    public const string Music = "Falling Leaves";

    protected override void Start() => AudioManager.Instance?.PlayBGM(Music, true);
}
