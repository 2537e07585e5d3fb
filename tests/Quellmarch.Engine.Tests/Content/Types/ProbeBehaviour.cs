/*
 * Behaviour whose two counters let a test tell a live object from an inert template, since only
 * live ones are called.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

/// <summary>Counts the lifecycle calls it gets.</summary>
public sealed class ProbeBehaviour : Behaviour
{
    [RuntimeState]
    public int awakes;

    [RuntimeState]
    public int updates;

    protected internal override void Awake() => awakes++;

    protected internal override void Update() => updates++;
}
