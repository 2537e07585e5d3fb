using System.Globalization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.TestSupport.Diagnostics;

/// <summary>Test-only: logs where the pointer went down, in game-view pixels, so tests can check the letterbox mapping.</summary>
public sealed class DiagnosticPointer : Behaviour
{
    protected override void Update()
    {
        if (World is { } world && world.Input.PointerDown)
        {
            System.Numerics.Vector2 p = world.Input.PointerPosition;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"diagnostic pointer down at {p.X:0} {p.Y:0} of {world.Screen.Width} {world.Screen.Height}"));
        }
    }
}
