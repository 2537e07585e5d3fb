/*
 * Turns trigger and collision callbacks into short text entries, so that tests can compare the
 * calls and their order with a plain list of strings.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

/// <summary>Writes every contact call its object receives as "Self.Kind(Other)" into a shared list.</summary>
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Starts as a private list; give several recorders the same list to see their calls in one
    /// order.
    /// </summary>
    public List<string> Calls { get; set; } = [];

    protected internal override void OnTriggerEnter2D(Collider2D other) => Write("TriggerEnter", other);

    protected internal override void OnTriggerStay2D(Collider2D other) => Write("TriggerStay", other);

    protected internal override void OnTriggerExit2D(Collider2D other) => Write("TriggerExit", other);

    protected internal override void OnCollisionEnter2D(Collision2D collision) => Write("CollisionEnter", collision.OtherCollider);

    protected internal override void OnCollisionStay2D(Collision2D collision) => Write("CollisionStay", collision.OtherCollider);

    protected internal override void OnCollisionExit2D(Collision2D collision) => Write("CollisionExit", collision.OtherCollider);

    /// <summary>
    /// Uses object names, so a test needs distinct ones: Arrow entering Enemy gives
    /// "Arrow.TriggerEnter(Enemy)".
    /// </summary>
    private void Write(string kind, Collider2D other) => Calls.Add($"{Name}.{kind}({other.Name})");
}
