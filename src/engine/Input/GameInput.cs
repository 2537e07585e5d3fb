/*
 * Looks up the current world's device on every call, so a switch of world takes effect at once.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Input;

/// <summary>The current world's input, for game code.</summary>
public static class GameInput
{
    /// <summary>
    /// Nothing feeds this device, so without a world keys read as up and axes as 0.
    /// </summary>
    private static readonly InputDevice Idle = new();

    private static InputDevice Device => World.Current?.Input ?? Idle;

    public static bool IsMobilePlatform => Device.IsMobilePlatform;

    public static float GetAxisRaw(string axis) => Device.GetAxisRaw(axis);

    public static bool GetKey(Key key) => Device.GetKey(key);

    public static bool GetKeyDown(Key key) => Device.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Device.GetKeyUp(key);
}
