/*
 * Moves an item along a sine wave around the position it had in Start and rotates it a little each
 * frame.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Rewards;

/// <summary>Bobs an item up and down around where it was placed and turns it slowly, on game time.</summary>
public class ItemFloatingEffect : Behaviour
{
    private const float FullTurn = 6.2831855f;

    [Serialized]
    private float floatHeight = 0.5f;

    [Serialized]
    private float floatSpeed = 2f;

    [Serialized]
    private float rotateSpeed = 45f;

    [Serialized]
    private Vector3 startPosition;

    [Serialized]
    private float timeOffset;

    internal float FloatHeight
    {
        get => floatHeight;
        set => floatHeight = value;
    }

    protected override void Start()
    {
        startPosition = Transform.Position;
        // A random phase keeps items dropped together from bobbing in step.
        timeOffset = GameRandom.Range(0f, FullTurn);
    }

    protected override void Update()
    {
        float t = Time.GameTime;
        // Computed from the start position, not the current one, so errors never add up. With
        // height 0.5 and speed 2, Y swings 0.5 either way about every 3.14 seconds.
        Transform.Position = startPosition with { Y = startPosition.Y + (floatHeight * MathF.Sin((t + timeOffset) * floatSpeed)) };
        Transform.Rotate(rotateSpeed * Time.DeltaTime);
    }
}
