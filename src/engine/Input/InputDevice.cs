using System.Numerics;

namespace Quellmarch.Engine.Input;

/// <summary>
/// The input of one world, fed by the host once per frame (desktop devices, or a test holding keys).
/// Raw axes "Horizontal" and "Vertical" come from the arrow keys and WASD (−1, 0 or 1) or, when larger,
/// from the gamepad's left stick.
/// </summary>
public sealed class InputDevice
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];
    private readonly bool[] pressedSinceFrame = new bool[KeyCount];
    private bool pointerHeld;
    private bool pointerPrevious;
    private bool pointerPressedSinceFrame;

    /// <summary>Whether the platform counts as mobile (the on-screen joystick drives the hero).</summary>
    public bool IsMobilePlatform { get; set; }

    /// <summary>The gamepad's left stick, each axis in −1..1, y up.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Set when the window loses focus; the host clears it on the next frame.</summary>
    public bool FocusLost { get; set; }

    public void SetKey(Key key, bool down)
    {
        held[(int)key] = down;
        if (down)
        {
            pressedSinceFrame[(int)key] = true;
        }
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        pointerHeld = down;
        if (down)
        {
            pointerPressedSinceFrame = true;
        }
    }

    /// <summary>Closes the previous frame's edges; called by the world at the start of each frame.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            // A press and release between two frames still counts as a press.
            Down[i] = (held[i] || pressedSinceFrame[i]) && !previous[i];
            Up[i] = !held[i] && (previous[i] || pressedSinceFrame[i]);
            previous[i] = held[i];
            pressedSinceFrame[i] = false;
        }

        PointerDown = (pointerHeld || pointerPressedSinceFrame) && !pointerPrevious;
        PointerUp = !pointerHeld && (pointerPrevious || (pointerPressedSinceFrame && !pointerPrevious));
        pointerPrevious = pointerHeld;
        pointerPressedSinceFrame = false;
    }

    private bool[] Down { get; } = new bool[KeyCount];

    private bool[] Up { get; } = new bool[KeyCount];

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => Down[(int)key];

    public bool GetKeyUp(Key key) => Up[(int)key];

    public bool PointerHeld => pointerHeld;

    /// <summary>The pointer went down since the last frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up since the last frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>"Horizontal" or "Vertical": −1, 0 or 1 from the keys, or the stick when it is pushed further.</summary>
    public float GetAxisRaw(string axis)
    {
        float keys;
        float stick;
        switch (axis)
        {
            case "Horizontal":
                keys = Axis(Key.Left, Key.A, Key.Right, Key.D);
                stick = Stick.X;
                break;
            case "Vertical":
                keys = Axis(Key.Down, Key.S, Key.Up, Key.W);
                stick = Stick.Y;
                break;
            default:
                return 0f;
        }

        return MathF.Abs(stick) > MathF.Abs(keys) ? Math.Clamp(stick, -1f, 1f) : keys;
    }

    private float Axis(Key negative, Key negativeAlt, Key positive, Key positiveAlt)
    {
        float value = 0f;
        if (held[(int)negative] || held[(int)negativeAlt])
        {
            value -= 1f;
        }

        if (held[(int)positive] || held[(int)positiveAlt])
        {
            value += 1f;
        }

        return value;
    }

    public void ReleaseAll()
    {
        Array.Clear(held);
        Stick = Vector2.Zero;
        pointerHeld = false;
    }
}
