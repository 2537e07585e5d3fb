/*
 * Labels what happened to a voice in an AudioEvent; loop changes record none.
 */
namespace Quellmarch.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Stop,
    Pause,
    Resume,
    Volume,
}
