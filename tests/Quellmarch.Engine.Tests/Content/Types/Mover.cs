/*
 * Behaviour offering fields of many kinds to content tests: numbers, an enum, a colour, vectors,
 * lists, object and asset references and a nested plain class. Its small methods change a field or
 * throw, so a call leaves a visible effect.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Tests.Content.Types;

public sealed class Mover : Behaviour
{
    public float moveSpeed = 1.5f;
    public MoveMode mode = MoveMode.Slow;
    public Color tint = Color.White;
    public Vector3 offset;
    public List<Vector2> waypoints = [];
    public Mover? partner;
    public SceneObject? self;
    public SkillInfo? skill;
    public BossConfig config = new();
    public int count;
    public LayerMask hits;
    public IReadOnlyList<int> levels = [];

    /// <summary>
    /// Private and readonly, so outside code reads it through Hidden; it stays 4 unless something
    /// writes it by reflection.
    /// </summary>
    [Serialized]
    private readonly int hidden = 4;

    [RuntimeState]
    public int runtimeHits;

    public int Hidden => hidden;

    public void AddCount(int amount) => count += amount;

    public void Learn(SkillInfo learned) => skill = learned;

    public void SetMode(MoveMode value) => mode = value;

    public void Speed(float value) => moveSpeed = value;

    public void Boom() => throw new InvalidOperationException("boom");

    public sealed class BossConfig
    {
        public int count = 1;
        public string label = "none";
    }
}
