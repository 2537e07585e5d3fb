/*
 * Lets tests compare an exact order of lifecycle calls: each override appends its label and method
 * name, such as shot.Awake, to the component's journal, which a test may clear between stages.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared journal.</summary>
internal class Probe : Behaviour
{
    public List<string> journal = [];

    public string label = "probe";

    public Action<Probe>? onUpdate;

    protected internal override void Awake() => journal.Add($"{label}.Awake");

    protected internal override void OnEnable() => journal.Add($"{label}.OnEnable");

    protected internal override void Start() => journal.Add($"{label}.Start");

    protected internal override void FixedUpdate() => journal.Add($"{label}.FixedUpdate");

    protected internal override void Update()
    {
        journal.Add($"{label}.Update");
        // Runs after the entry is written, so whatever the hook adds to the journal follows the
        // Update entry.
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => journal.Add($"{label}.LateUpdate");

    protected internal override void OnDisable() => journal.Add($"{label}.OnDisable");

    protected internal override void OnDestroy() => journal.Add($"{label}.OnDestroy");
}
