using System.Globalization;
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Timing;

namespace Quellmarch.TestSupport.Diagnostics;

/// <summary>
/// Test-only: walks its object by the raw axes, and logs where it stopped, so the end-to-end tests can
/// check that held keys reach the game and where the object should now be drawn.
/// </summary>
public sealed class DiagnosticMover : Behaviour
{
    /// <summary>World units per second.</summary>
    public float speed = 4f;

    private bool moving;

    protected override void Update()
    {
        var axes = new Vector2(GameInput.GetAxisRaw("Horizontal"), GameInput.GetAxisRaw("Vertical"));
        if (axes != Vector2.Zero)
        {
            moving = true;
            Transform.Position += new Vector3(axes * speed * Time.DeltaTime, 0f);
            return;
        }

        if (moving)
        {
            moving = false;
            Vector3 p = Transform.Position;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"diagnostic mover stopped at {p.X:0.###} {p.Y:0.###}"));
        }
    }
}
