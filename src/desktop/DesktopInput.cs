/*
 * Copies the state of the keyboard, first gamepad and pointer into the engine's input device, and
 * is meant to be called once per frame. Two tables pair the library's keys and buttons with engine
 * keys, and each row is written whether pressed or not, so releases need no separate handling.
 * Without focus no device is read; the first such call releases everything instead. The pointer
 * comes from a touch if there is one, otherwise from the mouse, and is converted from window to
 * view coordinates.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Quellmarch.Engine.Input;
using EngineKey = Quellmarch.Engine.Input.Key;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quellmarch.Desktop;

/// <summary>Reads MonoGame's keyboard, gamepad, mouse and touch panel into the world's input once a frame.</summary>
public sealed class DesktopInput
{
    /// <summary>
    /// Each engine key should appear in one row only, here and in the button table: rows are
    /// written in order, so a later row that is up would overwrite an earlier one that is down.
    /// </summary>
    private static readonly (XnaKeys Key, EngineKey Engine)[] KeyMap =
    [
        (XnaKeys.Left, EngineKey.Left), (XnaKeys.Right, EngineKey.Right), (XnaKeys.Up, EngineKey.Up),
        (XnaKeys.Down, EngineKey.Down), (XnaKeys.W, EngineKey.W), (XnaKeys.A, EngineKey.A), (XnaKeys.S, EngineKey.S),
        (XnaKeys.D, EngineKey.D), (XnaKeys.Space, EngineKey.Space), (XnaKeys.Enter, EngineKey.Enter),
        (XnaKeys.Escape, EngineKey.Escape), (XnaKeys.Tab, EngineKey.Tab), (XnaKeys.Back, EngineKey.Backspace),
        (XnaKeys.LeftShift, EngineKey.LeftShift), (XnaKeys.LeftAlt, EngineKey.LeftAlt),
        (XnaKeys.RightAlt, EngineKey.RightAlt), (XnaKeys.F11, EngineKey.F11), (XnaKeys.P, EngineKey.P),
        (XnaKeys.R, EngineKey.R), (XnaKeys.M, EngineKey.M),
    ];

    private static readonly (Buttons Button, EngineKey Engine)[] ButtonMap =
    [
        (Buttons.A, EngineKey.GamepadA), (Buttons.B, EngineKey.GamepadB), (Buttons.Start, EngineKey.GamepadStart),
        (Buttons.DPadLeft, EngineKey.GamepadDPadLeft), (Buttons.DPadRight, EngineKey.GamepadDPadRight),
        (Buttons.DPadUp, EngineKey.GamepadDPadUp), (Buttons.DPadDown, EngineKey.GamepadDPadDown),
    ];

    // Reading the touch panel allocates, so it is read only on machines that have one.
    private bool? hasTouchPanel;
    /// <summary>
    /// Starts as true so that a window which opens without focus still goes through the release
    /// step on its first read.
    /// </summary>
    private bool hadFocus = true;

    /// <summary>Feeds one frame of input; <paramref name="view"/> is the letterboxed game view in window pixels.</summary>
    public void Read(InputDevice input, bool focused, Rectangle view, int screenWidth, int screenHeight)
    {
        if (!focused)
        {
            if (hadFocus)
            {
                // Keys held when the window lost focus would otherwise stay down for ever.
                input.ReleaseAll();
                // Set on the first unfocused read and not touched on later ones; the next focused
                // read clears it.
                input.FocusLost = true;
            }

            hadFocus = false;
            return;
        }

        hadFocus = true;
        input.FocusLost = false;
        KeyboardState keyboard = Keyboard.GetState();
        foreach ((XnaKeys key, EngineKey engine) in KeyMap)
        {
            input.SetKey(engine, keyboard.IsKeyDown(key));
        }

        GamePadState pad = GamePad.GetState(PlayerIndex.One);
        if (pad.IsConnected)
        {
            foreach ((Buttons button, EngineKey engine) in ButtonMap)
            {
                input.SetKey(engine, pad.IsButtonDown(button));
            }

            input.Stick = new System.Numerics.Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
        }
        else
        {
            // A stick held over when the pad is unplugged would go on steering, so it is centred.
            input.Stick = System.Numerics.Vector2.Zero;
        }

        ReadPointer(input, view, screenWidth, screenHeight);
    }

    private void ReadPointer(InputDevice input, Rectangle view, int screenWidth, int screenHeight)
    {
        // The panel is asked about once, at the first focused read, and the answer is kept for the
        // life of this object.
        hasTouchPanel ??= TouchPanel.GetCapabilities().IsConnected;
        if (hasTouchPanel.Value)
        {
            TouchCollection touches = TouchPanel.GetState();
            if (touches.Count > 0)
            {
                // Only the first touch drives the pointer; further fingers are ignored.
                TouchLocation touch = touches[0];
                // A touch that has just been released is still listed, so it gives one read with
                // the pointer up at its last position.
                bool down = touch.State is TouchLocationState.Pressed or TouchLocationState.Moved;
                input.SetPointer(Letterbox.ToView(view, screenWidth, screenHeight, touch.Position.X, touch.Position.Y), down);
                // Returning here keeps the mouse from overwriting the touch in the same frame.
                // With no touches the code falls through, so a mouse still works on a touch
                // machine.
                return;
            }
        }

        // MonoGame's mouse state is only the fallback for when this read reports failure; it then
        // replaces position and button together, so the two sources never mix.
        if (!SdlMouse.TryRead(out int x, out int y, out bool pressed))
        {
            MouseState mouse = Mouse.GetState();
            (x, y, pressed) = (mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed);
        }

        input.SetPointer(Letterbox.ToView(view, screenWidth, screenHeight, x, y), pressed);
    }
}
