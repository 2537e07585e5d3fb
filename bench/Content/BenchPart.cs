using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Bench.Content;

/// <summary>A component with the kinds of stored fields game components have, for the content benchmark.</summary>
public sealed class BenchPart : Behaviour
{
    public float speed = 1f;
    public int hits;
    public Vector3 offset;
    public List<Vector2> path = [];
    public BenchPart? next;
    public SceneObject? owner;
}
