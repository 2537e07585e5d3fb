using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>
    /// Clicks the UI object at a path of names from a root ("Canvas/Panel/OK"): the pointer moves to its
    /// centre, goes down for one frame and up on the next, through the real event system. False when the
    /// object is missing or inactive.
    /// </summary>
    public bool Click(string pathOfNames)
    {
        World.MakeCurrent();
        if (World.Find(pathOfNames) is not { } target)
        {
            World.Log.Write(Logging.LogLevel.Warning, $"Click: no active object at \"{pathOfNames}\"");
            return false;
        }

        World.Ui.LayoutAll();
        Vector2 centre = RectTransform.Of(target).ScreenCenter;
        var position = new Vector2(centre.X, World.Screen.Height - centre.Y);
        PointerAt(position, false);
        PointerAt(position, true);
        PointerAt(position, false);
        return true;
    }

    /// <summary>Puts the pointer at a window pixel (origin top-left, y down), held or not, and steps one frame.</summary>
    public void PointerAt(Vector2 windowPixel, bool down = false)
    {
        Input.SetPointer(windowPixel, down);
        StepFrames(1);
    }

    /// <summary>Puts the pointer at a window pixel (origin top-left, y down), held or not, and steps one frame.</summary>
    public void PointerAt(float x, float y, bool down = false) => PointerAt(new Vector2(x, y), down);

    /// <summary>Where a UI object's centre is in window pixels (origin top-left, y down), or null when it is missing.</summary>
    public Vector2? ScreenCenterOf(string pathOfNames)
    {
        World.MakeCurrent();
        if (World.Find(pathOfNames) is not { } target)
        {
            return null;
        }

        World.Ui.LayoutAll();
        Vector2 centre = RectTransform.Of(target).ScreenCenter;
        return new Vector2(centre.X, World.Screen.Height - centre.Y);
    }
}
