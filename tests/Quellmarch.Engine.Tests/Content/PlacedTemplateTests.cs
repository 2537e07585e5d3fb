/*
 * Checks how a placed template is combined with the overrides written beside it, both in a scene
 * and inside another template. The constructor writes two shared templates to a temporary folder,
 * and each test adds its own document, boots a host and loads it. The successful tests compare the
 * placed copy with its neighbours and with the template in the store, since an override must reach
 * one copy only. The failing cases check the exact path in the error and that nothing of the scene
 * stays alive.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Tests.Content.Types;

namespace Quellmarch.Engine.Tests.Content;

/// <summary>A template placed in a document, tuned there: its root components' fields overridden, pointing at the document's objects.</summary>
public sealed class PlacedTemplateTests : IDisposable
{
    /// <summary>
    /// The Mover's "self" refers to the child "eye" within the template, so every copy must point
    /// at its own Eye. That makes it possible to tell a remapped reference from one that still
    /// leads into the template.
    /// </summary>
    private const string Enemy = """
        {"template": {"name": "Enemy", "components": [
          {"type": "Mover", "fields": {"moveSpeed": 3, "mode": "Fast", "self": {"ref": "eye"}}},
          {"type": "ProbeBehaviour"}
        ], "children": [{"id": "eye", "name": "Eye"}]}}
        """;

    private readonly TempFolder folder = new();

    public PlacedTemplateTests()
    {
        folder.Write("Prefabs/Enemy.json", Enemy);
        // Two components of the same type on the root, for the case where an override cannot be
        // matched by type alone.
        folder.Write("Prefabs/Twins.json", """{"template": {"components": [{"type": "Mover"}, {"type": "Mover"}]}}""");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_placement_overrides_fields_and_refers_to_objects_of_the_scene_while_the_template_stays_as_it_was()
    {
        // "flag" is declared after the object that refers to it, so references can only be
        // resolved once all the scene's objects are known. "Plain" places the same template
        // without overrides and serves as the control.
        folder.Write("Scenes/Tuned.json", """
            {"scene": "Tuned", "objects": [
              {"id": "partner", "name": "Partner", "components": [{"type": "Mover"}]},
              {"name": "Tuned", "template": "Prefabs/Enemy", "overrides": [
                {"type": "Mover", "fields": {"moveSpeed": 9, "partner": {"ref": "partner"}, "self": {"ref": "flag"}}}
              ]},
              {"name": "Plain", "template": "Prefabs/Enemy"},
              {"id": "flag", "name": "Flag"}
            ]}
            """);
        using var host = ContentWorld.Boot(folder.Path);

        // The joined log becomes the failure message, so a refused scene explains itself in the
        // test output.
        Assert.True(host.LoadScene("Tuned"), string.Join("\n", host.LogEntries.Select(e => e.Message)));

        SceneObject tuned = host.World.Find("Tuned")!;
        Mover mover = tuned.GetComponent<Mover>()!;
        Assert.Equal(9f, mover.moveSpeed);
        // The override does not mention mode, so the template's value has to survive: overrides
        // are merged field by field and do not replace the component.
        Assert.Equal(MoveMode.Fast, mover.mode);
        // The reference names an object, but the field holds a Mover, so the object's component of
        // that type is what gets assigned.
        Assert.Same(host.World.Find("Partner")!.GetComponent<Mover>(), mover.partner);
        Assert.Same(host.World.Find("Flag"), mover.self);
        // Awake must have run once on the finished copy, not again for applying the overrides.
        Assert.Equal(1, tuned.GetComponent<ProbeBehaviour>()!.awakes);

        Mover plain = host.World.Find("Plain")!.GetComponent<Mover>()!;
        Assert.Equal((3f, (Mover?)null), (plain.moveSpeed, plain.partner));
        // With no override, "self" leads to this copy's own child, found by its path under Plain.
        Assert.Same(host.World.Find("Plain/Eye"), plain.self);

        // Loading the template again shows that the overrides went to the copy: speed 3, no
        // partner, and "self" still on its own Eye.
        Mover original = host.World.Resources.Load<Template>("Prefabs/Enemy")!.GetComponent<Mover>()!;
        Assert.Equal((3f, (Mover?)null), (original.moveSpeed, original.partner));
        Assert.Equal("Eye", original.self!.Name);
    }

    [Fact]
    public void A_template_placed_inside_a_template_takes_overrides_and_its_copies_point_into_themselves()
    {
        folder.Write("Prefabs/Pack.json", """
            {"template": {"name": "Pack", "children": [
              {"id": "leader", "name": "Leader"},
              {"name": "Follower", "template": "Prefabs/Enemy", "overrides": [{"type": "Mover", "fields": {"moveSpeed": 5, "self": {"ref": "leader"}}}]}
            ]}}
            """);
        using var host = ContentWorld.Boot(folder.Path);
        // Instantiate is static and is given no world, so the host's world has to be made current
        // before the call.
        host.World.MakeCurrent();

        SceneObject copy = EngineObject.Instantiate(host.World.Resources.Load<Template>("Prefabs/Pack")!)!;

        Mover follower = copy.FindChild("Follower")!.GetComponent<Mover>()!;
        Assert.Equal(5f, follower.moveSpeed);
        // The override's "leader" is an id of the Pack document, outside Enemy. After copying, it
        // must mean the Leader of this copy and not the one in the stored template.
        Assert.Same(copy.FindChild("Leader"), follower.self);
    }

    /// <summary>
    /// Each row holds a placement, the JSON path expected in the error and a fragment of its
    /// message. The path goes down to the faulty key or value: a misspelt field is reported at the
    /// field, a missing component at "type", and a missing "fields" at the place where it should
    /// have been. Fragments may stop short, as in the list of field names, so that the test does
    /// not depend on the rest.
    /// </summary>
    public static TheoryData<string, string, string> ErrorCases => new()
    {
        { """{"template": "Prefabs/Enemy", "overrides": [{"type": "Mover", "fields": {"moveSped": 2}}]}""", "$.objects[0].overrides[0].fields.moveSped", "Mover has no stored field \"moveSped\" (expected one of: moveSpeed" },
        { """{"template": "Prefabs/Enemy", "overrides": [{"type": "Mover", "fields": {"moveSpeed": "fast"}}]}""", "$.objects[0].overrides[0].fields.moveSpeed", "expected a number, found the string \"fast\"" },
        { """{"template": "Prefabs/Enemy", "overrides": [{"type": "Mover", "fields": {"partner": {"ref": "ghost"}}}]}""", "$.objects[0].overrides[0].fields.partner.ref", "no object or component has the id \"ghost\"" },
        { """{"template": "Prefabs/Enemy", "overrides": [{"type": "Nope", "fields": {}}]}""", "$.objects[0].overrides[0].type", "unknown component type \"Nope\"" },
        { """{"template": "Prefabs/Enemy", "overrides": [{"type": "Spawner", "fields": {}}]}""", "$.objects[0].overrides[0].type", "the root of the template \"Prefabs/Enemy\" has no Spawner" },
        { """{"template": "Prefabs/Twins", "overrides": [{"type": "Mover", "fields": {}}]}""", "$.objects[0].overrides[0].type", "has 2 Mover components; an override cannot tell them apart" },
        { """{"template": "Prefabs/Enemy", "overrides": [{"type": "Transform", "fields": {}}]}""", "$.objects[0].overrides[0].type", "set with \"transform\"" },
        { """{"template": "Prefabs/Enemy", "overrides": [{"type": "Mover"}]}""", "$.objects[0].overrides[0].fields", "expected the fields to override" },
        { """{"template": "Prefabs/Enemy", "overrides": [{"type": "Mover", "fields": {}, "enabled": false}]}""", "$.objects[0].overrides[0].enabled", "unknown key" },
        { """{"template": "Prefabs/Enemy", "overrides": {"Mover": {}}}""", "$.objects[0].overrides", "expected an array of overrides" },
        { """{"name": "Own", "overrides": []}""", "$.objects[0].overrides", "only a placed template takes overrides" },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void A_wrong_override_names_the_file_and_path_and_the_scene_loads_nothing(string placement, string path, string expected)
    {
        // The placement goes in first, which is why the expected paths begin with $.objects[0].
        // "Fine" is valid by itself and is there to show that one bad placement stops the whole
        // scene.
        folder.Write("Scenes/Tuned.json", $$"""{"scene": "Tuned", "objects": [{{placement}}, {"name": "Fine"}]}""");
        using var host = ContentWorld.Boot(folder.Path);

        Assert.False(host.LoadScene("Tuned"));

        Assert.Empty(host.World.LiveObjects);
        // Exactly one error is allowed, so a fault must not set off follow-up errors.
        LogEntry error = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Error);
        Assert.StartsWith($"Scenes/Tuned.json: {path}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
