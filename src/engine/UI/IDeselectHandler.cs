namespace Quellmarch.Engine.UI;

/// <summary>Sent by the event system to the selected object's behaviours (keyboard, gamepad and pointer selection).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
