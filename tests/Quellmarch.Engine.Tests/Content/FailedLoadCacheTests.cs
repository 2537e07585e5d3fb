/*
 * Loading JSON documents that fail partway is exercised here from the outside: each test writes
 * documents into a temporary folder, boots a host over it and asks the host's ResourceStore for
 * one by its path without the extension. A failure shows up as a null result plus an error in the
 * host's log, so the tests check both. They then look at the store's state or load again, to prove
 * that a failure did not spoil later loads.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Tests.Content.Types;

namespace Quellmarch.Engine.Tests.Content;

/// <summary>A failed load leaves the cache as it was, however the document failed and whatever it read first.</summary>
public sealed class FailedLoadCacheTests
{
    private const string Inner = """{"template": {"name": "Inner", "components": [{"type": "Mover"}]}}""";

    /// <summary>
    /// Each outer document places Prefabs/Inner as a child ahead of the component that fails, so
    /// the failure comes with a second document involved. The cases differ in where it arises: in a
    /// component's constructor, in a value of the wrong type, and in an asset reference that names
    /// a template where a skill belongs. The second argument is a fragment the logged error must
    /// contain.
    /// </summary>
    [Theory]
    [InlineData("""{"template": {"children": [{"template": "Prefabs/Inner"}], "components": [{"type": "Cursed"}]}}""", "a constructor threw")]
    [InlineData("""{"template": {"children": [{"template": "Prefabs/Inner"}], "components": [{"type": "Mover", "fields": {"moveSpeed": "fast"}}]}}""", "$.template.components[0].fields.moveSpeed")]
    [InlineData("""{"template": {"children": [{"template": "Prefabs/Inner"}], "components": [{"type": "Mover", "fields": {"skill": {"asset": "Prefabs/Inner"}}}]}}""", "$.template.components[0].fields.skill.asset")]
    public void A_document_failing_after_an_inner_template_loaded_leaves_nothing_cached(string outer, string said)
    {
        using var folder = new TempFolder();
        folder.Write("Prefabs/Inner.json", Inner);
        folder.Write("Prefabs/Outer.json", outer);
        using var host = ContentWorld.Boot(folder.Path);
        ResourceStore store = host.World.Resources;

        Assert.Null(store.Load<Template>("Prefabs/Outer"));

        // Both state checks come before the loads below, because the last of those succeeds and
        // could change what the store holds.
        Assert.Equal("", store.CachedDocuments);
        Assert.Equal(0, store.HalfRead);
        Assert.Contains(host.LogEntries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Prefabs/Outer.json: ", StringComparison.Ordinal) && e.Message.Contains(said, StringComparison.Ordinal));

        // A second try fails the same way instead of handing out a half-built shell, and the inner one is whole.
        Assert.Null(store.Load<Template>("Prefabs/Outer"));
        Assert.Equal("Inner", store.Load<Template>("Prefabs/Inner")!.Root.Name);
    }

    [Fact]
    public void A_document_asked_for_as_the_wrong_kind_is_refused_with_its_path_and_loads_as_its_own()
    {
        using var folder = new TempFolder();
        folder.Write("Prefabs/Inner.json", Inner);
        folder.Write("Data/Skill.json", """{"asset": "SkillInfo", "fields": {"displayName": "Zap"}}""");
        using var host = ContentWorld.Boot(folder.Path);
        ResourceStore store = host.World.Resources;

        // Each document is first requested as the other's type. The correct loads afterwards show
        // that a refusal does not block the path for its proper type.
        Assert.Null(store.Load<SkillInfo>("Prefabs/Inner"));
        Assert.Null(store.Load<Template>("Data/Skill"));

        Assert.NotNull(store.Load<Template>("Prefabs/Inner"));
        Assert.Equal("Zap", store.Load<SkillInfo>("Data/Skill")!.displayName);
        // The path is a bare "$" because the document as a whole has the wrong kind, not a value
        // inside it.
        Assert.Contains(host.LogEntries, e => e.Message == "Prefabs/Inner.json: $: expected a SkillInfo, found a Template");
        Assert.Contains(host.LogEntries, e => e.Message == "Data/Skill.json: $: expected a Template, found a SkillInfo");
    }

    [Fact]
    public void Two_templates_that_spawn_each_other_are_refused_where_the_loop_closes()
    {
        using var folder = new TempFolder();
        folder.Write("Prefabs/Hen.json", """{"template": {"components": [{"type": "Spawner", "fields": {"prefab": {"asset": "Prefabs/Egg"}}}]}}""");
        folder.Write("Prefabs/Egg.json", """{"template": {"components": [{"type": "Spawner", "fields": {"prefab": {"asset": "Prefabs/Hen"}}}]}}""");
        using var host = ContentWorld.Boot(folder.Path);

        Assert.Null(host.World.Resources.Load<Template>("Prefabs/Hen"));

        Assert.Equal("", host.World.Resources.CachedDocuments);
        // Hen is requested, its prefab field leads to Egg, and Egg's leads back to Hen, which is
        // still being read. The error is therefore expected against Egg.json, whose reference
        // closes the loop, not against the document that was requested.
        Assert.Contains(host.LogEntries, e => e.Message.StartsWith("Prefabs/Egg.json: $.template.components[0].fields.prefab.asset: the template \"Prefabs/Hen\" would hold itself", StringComparison.Ordinal));
    }
}
