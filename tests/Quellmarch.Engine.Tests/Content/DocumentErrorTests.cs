/*
 * Checks that a faulty document is refused as a whole and that the log says which file, which
 * place in it and what was wrong. Two tables of cases feed the theories, one for templates and one
 * for data assets, while single tests cover scenes and ambiguous type names. Each test fills a
 * temporary folder, boots a host over it, tries to load and then expects null or false together
 * with exactly one error. The types the documents name come from the test assembly that
 * ContentWorld.Boot registers, and from the engine.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Content;

public sealed class DocumentErrorTests
{
    /// <summary>
    /// A valid template that the cases refer to as Prefabs/Enemy. It has a Mover on its root, so a
    /// case that targets it fails for the fault being tested and not for a missing component.
    /// </summary>
    private const string Enemy = """{"template": {"name": "Enemy", "components": [{"type": "Mover"}]}}""";
    /// <summary>
    /// A valid asset that the cases refer to as Data/Skill, for references that must resolve before
    /// the real fault is met.
    /// </summary>
    private const string Skill = """{"asset": "SkillInfo", "fields": {"displayName": "Zap"}}""";

    /// <summary>
    /// Each row holds a document, the place the error must name and a part of its text. The
    /// document is saved as Prefabs/Bad, so a row that mentions that path refers to itself: as a
    /// child it is a reference cycle, and in a component field it "would hold itself". Similar rows
    /// differ on purpose: the id "ghost" does not exist, whereas "kid" exists but has no Mover.
    /// Numbers such as 1e39 and 3.5e38 are valid JSON but lie above the largest float, about
    /// 3.4e38. For broken JSON and throwing constructors there is no path, so the second column
    /// holds words from the message.
    /// </summary>
    public static TheoryData<string, string, string> TemplateCases => new()
    {
        { """{"template": {"components": [{"type": "Nope"}]}}""", "$.template.components[0].type", "unknown component type \"Nope\"" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"moveSped": 2}}]}}""", "$.template.components[0].fields.moveSped", "expected one of: moveSpeed" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"moveSpeed": "fast"}}]}}""", "$.template.components[0].fields.moveSpeed", "expected a number, found the string \"fast\"" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"count": 1.5}}]}}""", "$.template.components[0].fields.count", "expected a whole number" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"mode": "Medium"}}]}}""", "$.template.components[0].fields.mode", "one of: Slow, Fast" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"mode": "1"}}]}}""", "$.template.components[0].fields.mode", "member name" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"offset": [1]}}]}}""", "$.template.components[0].fields.offset", "expected [x, y] or [x, y, z]" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"waypoints": [[0, 0], [1, "a"]]}}]}}""", "$.template.components[0].fields.waypoints[1][1]", "expected a number" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"config": {"lable": "x"}}}]}}""", "$.template.components[0].fields.config.lable", "Mover.BossConfig has no stored field" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"runtimeHits": 3}}]}}""", "$.template.components[0].fields.runtimeHits", "has no stored field" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"partner": {"ref": "ghost"}}}]}}""", "$.template.components[0].fields.partner.ref", "no object or component has the id \"ghost\"" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"partner": {"ref": "kid"}}}], "children": [{"id": "kid"}]}}""", "$.template.components[0].fields.partner.ref", "without a Mover" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"skill": {"asset": "Data/Missing"}}}]}}""", "$.template.components[0].fields.skill.asset", "expected a SkillInfo at \"Data/Missing\"" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"skill": {"asset": "../Data/Skill"}}}]}}""", "$.template.components[0].fields.skill.asset", "leaves the resources folder" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"skill": "Data/Skill"}}]}}""", "$.template.components[0].fields.skill", "expected an asset reference" },
        { """{"template": {"children": [{"template": "Prefabs/Bad"}]}}""", "$.template.children[0].template", "reference cycle" },
        { """{"template": {"children": [{"template": "Prefabs/Nowhere"}]}}""", "$.template.children[0].template", "\"Prefabs/Nowhere\" was not found" },
        { """{"template": {"layer": "lava"}}""", "$.template.layer", "expected a layer name" },
        { """{"template": {"transform": {"position": [1, 2], "spin": 3}}}""", "$.template.transform.spin", "unknown key" },
        { """{"template": {"colour": "red"}}""", "$.template.colour", "unknown key" },
        { """{"template": {"id": "a", "children": [{"id": "a"}]}}""", "$.template.children[0].id", "used twice" },
        { """{"template": {"components": [{"type": "Transform"}]}}""", "$.template.components[0].type", "set it with \"transform\"" },
        { """{"template": {"components": [{"type": "Clicker", "fields": {"onClick": {"calls": [{"target": {"asset": "Prefabs/Enemy"}, "component": "Mover", "method": "AddCunt", "argument": 1}]}}}]}}""", "$.template.components[0].fields.onClick.calls[0].method", "no public method AddCunt" },
        { """{"template": {"components": [{"type": "Clicker", "fields": {"onClick": {"calls": [{"target": {"asset": "Prefabs/Enemy"}, "component": "Mover", "method": "AddCount", "argument": "many"}]}}}]}}""", "$.template.components[0].fields.onClick.calls[0].method", "with one parameter that takes the string \"many\"" },
        { """{"template": {"components": [{"type": "Clicker", "fields": {"onClick": {"calls": [{"target": {"asset": "Prefabs/Enemy"}, "method": "AddCount", "argument": 1}]}}}]}}""", "$.template.components[0].fields.onClick.calls[0].component", "names the component on its root" },
        { """{"template": {"components": [{"type": "Clicker", "fields": {"onClick": {"calls": [{"target": {"asset": "Data/Skill"}, "method": "Pick"}]}}}]}}""", "$.template.components[0].fields.onClick.calls[0].method", "no public method Pick without parameters" },
        { """{"template": {"components": [{"type": "Clicker", "fields": {"onPick": {"calls": [{"target": {"asset": "Data/Skill"}, "method": "Touch", "argument": 3}]}}}]}}""", "$.template.components[0].fields.onPick.calls[0].method", "no public method Touch with one parameter" },
        { """{"template": {"components": [{"type": "Clicker", "fields": {"onClick": {"calls": [{"target": {"ref": "nobody"}, "method": "SetActive", "argument": false}]}}}]}}""", "$.template.components[0].fields.onClick.calls[0].target.ref", "no object or component has the id \"nobody\"" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"moveSpeed": 1,}}], }""", "invalid JSON", "line 1" },
        { """{"objects": []}""", "$", "expected a template document" },
        { """{"template": {"components": [{"type": "Spawner", "fields": {"moverOf": {"asset": "Prefabs/Plain"}}}]}}""", "$.template.components[0].fields.moverOf.asset", "expected a Mover on the root of the template \"Prefabs/Plain\"" },
        { """{"template": {"components": [{"type": "Wheel"}]}}""", "$.template.components[0].type", "unknown component type \"Wheel\"" },
        { """{"template": {"components": [{"type": "Spawner", "fields": {"prefab": {"asset": "Prefabs/Bad"}}}]}}""", "$.template.components[0].fields.prefab.asset", "would hold itself" },
        { """{"template": {"components": [{"type": "Spawner", "fields": {"wave": {"units": [{"asset": "Prefabs/Enemy"}, {"asset": "Prefabs/Bad"}]}}}]}}""", "$.template.components[0].fields.wave.units[1].asset", "would hold itself" },
        { """{"template": {"components": [{"type": "Spawner", "fields": {"rootOf": {"asset": "Prefabs/Bad"}}}]}}""", "$.template.components[0].fields.rootOf.asset", "would hold itself" },
        { """{"template": {"components": [{"type": "Spawner", "fields": {"wave": null}}]}}""", "$.template.components[0].fields.wave", "expected an object of Spawner.SpawnWave fields, found null" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"config": {"label": null}}}]}}""", "$.template.components[0].fields.config.label", "expected a string, found null" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"moveSpeed": 1e39}}]}}""", "$.template.components[0].fields.moveSpeed", "within float range" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"offset": [0, -1e39]}}]}}""", "$.template.components[0].fields.offset[1]", "within float range" },
        { """{"template": {"components": [{"type": "CircleCollider2D", "fields": {"radius": -0.5}}]}}""", "$.template.components[0].fields.radius", "expected a number of 0 or more, found the number -0.5" },
        { """{"template": {"components": [{"type": "CircleCollider2D", "fields": {"radius": 3.5e38}}]}}""", "$.template.components[0].fields.radius", "within float range" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"hits": ["enemy", "lava"]}}]}}""", "$.template.components[0].fields.hits[1]", "expected a layer name, found the string \"lava\"" },
        { """{"template": {"components": [{"type": "Exploding"}]}}""", "a constructor threw", "kaboom" },
        { """{"template": {"components": [{"type": "Mover", "fields": {"levels": [1, 2.5]}}]}}""", "$.template.components[0].fields.levels[1]", "expected a whole number" },
        { """{"template": {"components": [{"type": "Parts.Rack", "fields": {"slots": [1, 2]}}]}}""", "$.template.components[0].fields.slots", "fields of type Collection`1 cannot be set from documents; use a list or an array" },
        { """{"template": {"components": [{"type": "Parts.Rack", "fields": {"byName": {"a": 1}}}]}}""", "$.template.components[0].fields.byName", "fields of type Dictionary`2 cannot be set from documents" },
    };

    /// <summary>
    /// Runs once per row, each time with a new folder and host, so that neither the log nor a
    /// loaded asset carries over from one case to the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(TemplateCases))]
    public void A_template_error_names_the_file_and_path_and_nothing_loads(string document, string path, string expected)
    {
        // Declared before the host and therefore disposed after it, so the folder outlives the
        // host that reads from it.
        using var folder = new TempFolder();
        folder.Write("Prefabs/Enemy.json", Enemy);
        folder.Write("Data/Skill.json", Skill);
        // A template with no components at all, for the case where a field wants a Mover on the
        // root of the template it refers to.
        folder.Write("Prefabs/Plain.json", """{"template": {"name": "Plain"}}""");
        folder.Write("Prefabs/Bad.json", document);
        // The folder must be passed: without it, Boot falls back to the shared fixtures and would
        // never see Prefabs/Bad.
        using var host = ContentWorld.Boot(folder.Path);

        // Null is the whole result; a template with the faulty part left out would fail here.
        Assert.Null(host.World.Resources.Load<Template>("Prefabs/Bad"));

        // Exactly one error: a fault deep in a document must not be reported again by the levels
        // around it, nor be followed by others.
        LogEntry error = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Error);
        // File, place and reason are checked separately, because the second column is not a path
        // in every row and the expected text may stand anywhere in the message.
        Assert.StartsWith("Prefabs/Bad.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Same columns as the template table. The first row names Mover, which is known as a component
    /// but is not a DataAsset, so a type registered for one kind of document must not be accepted
    /// in another. The row with "ref" shows that an asset field does not take a reference by id.
    /// </summary>
    public static TheoryData<string, string, string> DataAssetCases => new()
    {
        { """{"asset": "Mover", "fields": {}}""", "$.asset", "unknown DataAsset type \"Mover\"" },
        { """{"asset": "SkillInfo", "fields": {"damage": true}}""", "$.fields.damage", "expected a number, found the value true" },
        { """{"asset": "SkillInfo", "fields": {"icon": {"ref": "x"}}}""", "$.fields.icon", "expected an asset reference" },
        { """{"asset": "SkillInfo", "extra": 1}""", "$.extra", "unknown key" },
    };

    [Theory]
    [MemberData(nameof(DataAssetCases))]
    public void A_data_asset_error_names_the_file_and_path(string document, string path, string expected)
    {
        // Only the faulty file is written, since none of these rows needs another asset to
        // resolve.
        using var folder = new TempFolder();
        folder.Write("Data/Bad.json", document);
        using var host = ContentWorld.Boot(folder.Path);

        // Asks for the base type, so the "asset" key alone decides which class is wanted, and the
        // null cannot come from asking for the wrong subclass.
        Assert.Null(host.World.Resources.Load<DataAsset>("Data/Bad"));

        LogEntry error = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Error);
        // Stricter than the template theory: every row here has a real path, so file and path can
        // be matched as one piece with the colon that follows.
        Assert.Contains($"Data/Bad.json: {path}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_with_an_error_loads_no_object_at_all()
    {
        using var folder = new TempFolder();
        // The fault comes last on purpose. Two good objects stand before it, and within the third
        // object a valid Mover stands before the one with the unknown mode, so a loader that
        // created things as it read would leave some of them behind.
        folder.Write("Scenes/Broken.json", """
            {"scene": "Broken", "objects": [
              {"name": "Fine", "components": [{"type": "ProbeBehaviour"}]},
              {"name": "Also fine"},
              {"name": "Bad", "components": [{"type": "Mover", "fields": {"moveSpeed": 1}}, {"type": "Mover", "fields": {"mode": "Sideways"}}]}
            ]}
            """);
        using var host = ContentWorld.Boot(folder.Path);

        // Asked for in lower case, yet the file is found and the message below spells its name as
        // on disk.
        Assert.False(host.LoadScene("broken"));

        // Shows that the first two objects were not left in the world, although nothing is wrong
        // with them.
        Assert.Empty(host.World.LiveObjects);
        LogEntry error = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Error);
        // Indexes count from 0: objects[2] is the third object and components[1] its second Mover.
        Assert.Contains("Scenes/Broken.json: $.objects[2].components[1].fields.mode: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_ambiguous_type_name_is_an_error()
    {
        using var folder = new TempFolder();
        // "Twin" fits more than one registered type. The loader has to refuse it rather than pick
        // one, as the choice would decide which component the template gets.
        folder.Write("Prefabs/Twice.json", """{"template": {"components": [{"type": "Twin"}]}}""");
        using var host = ContentWorld.Boot(folder.Path);

        Assert.Null(host.World.Resources.Load<Template>("Prefabs/Twice"));
        LogEntry error = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Error);
        // The message points at the "type" value itself, the same place an unknown type name is
        // reported at, but with a different reason.
        Assert.Contains("Prefabs/Twice.json: $.template.components[0].type: the type name \"Twin\" is ambiguous", error.Message, StringComparison.Ordinal);
    }
}
