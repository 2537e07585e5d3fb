/*
 * Values must stay contiguous from 0: InputDevice sizes its arrays by the number of keys and
 * indexes them by value.
 */
namespace Quellmarch.Engine.Input;

/// <summary>The keys the game and its screens read.</summary>
public enum Key
{
    None,
    Left,
    Right,
    Up,
    Down,
    W,
    A,
    S,
    D,
    Space,
    Enter,
    Escape,
    Tab,
    Backspace,
    LeftShift,
    LeftAlt,
    RightAlt,
    F11,
    P,
    R,
    M,
    GamepadA,
    GamepadB,
    GamepadStart,
    GamepadDPadLeft,
    GamepadDPadRight,
    GamepadDPadUp,
    GamepadDPadDown,
}
