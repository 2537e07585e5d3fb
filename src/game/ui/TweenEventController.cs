using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Game.UI;

/// <summary>Moves its object up by <see cref="yOffset"/> when a UI or animation event asks.</summary>
public class TweenEventController : Behaviour
{
    public float yOffset = 2f;

    public void MoveRelativeY() => Transform.Position += new Vector3(0f, yOffset, 0f);
}
