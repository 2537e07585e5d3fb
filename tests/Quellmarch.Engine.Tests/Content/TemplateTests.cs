/*
 * Checks how templates read from JSON content are loaded, shared and copied. Each test boots a
 * host through ContentWorld, some with a TempFolder holding documents written for that test, then
 * loads a Template by its path without extension. The result is compared with what Instantiate or
 * LoadScene makes of it. The comparisons rest on object identity: references inside the template
 * are redirected into the copy, while assets, templates and outside objects stay the same
 * instance.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Tests.Content.Types;

namespace Quellmarch.Engine.Tests.Content;

public sealed class TemplateTests
{
    [Fact]
    public void A_loaded_template_is_inert_and_gets_no_lifecycle_calls()
    {
        using var host = ContentWorld.Boot();
        Template template = host.World.Resources.Load<Template>("Prefabs/Enemy")!;
        // Five frames give Awake and Update ample chance to run, so the zero counts below show
        // that loading did not make the object live.
        host.StepFrames(5);

        ProbeBehaviour probe = template.GetComponent<ProbeBehaviour>()!;
        Assert.Equal(0, probe.awakes);
        Assert.Equal(0, probe.updates);
        Assert.False(template.Root.IsLive);
        Assert.DoesNotContain(template.Root, host.World.LiveObjects);
        Assert.Equal("Enemy", template.Root.Name);
        Assert.Equal("Prefabs/Enemy", template.Path);
    }

    [Fact]
    public void A_copy_points_into_itself_while_assets_and_outside_objects_stay_shared()
    {
        using var host = ContentWorld.Boot();
        Template template = host.World.Resources.Load<Template>("Prefabs/Enemy")!;
        Mover original = template.GetComponent<Mover>()!;
        var outsider = SceneObject.Create("Outsider");
        // The partner sits on an object outside the template's tree, so the copy has no
        // counterpart to redirect this reference to and must keep it.
        original.partner = outsider.AddComponent<Mover>();
        // The field carries RuntimeState, so 42 must not travel: the copy is expected to hold 0.
        original.runtimeHits = 42;

        SceneObject copy = EngineObject.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity)!;
        Mover copied = copy.GetComponent<Mover>()!;

        Assert.NotSame(original, copied);
        Assert.Same(copy.FindChild("Eye"), copied.self);
        Assert.NotSame(template.Root.FindChild("Eye"), copied.self);
        Assert.Same(original.skill, copied.skill);
        Assert.Same(original.partner, copied.partner);
        Assert.Equal(0, copied.runtimeHits);
        Assert.Equal(3f, copied.moveSpeed);
        // Awake has already run when Instantiate returns, while Update waits for frames: two
        // stepped frames give the copy two updates and the template none.
        Assert.Equal(1, copy.GetComponent<ProbeBehaviour>()!.awakes);

        host.StepFrames(2);
        Assert.Equal(2, copy.GetComponent<ProbeBehaviour>()!.updates);
        Assert.Equal(0, template.GetComponent<ProbeBehaviour>()!.updates);
    }

    [Fact]
    public void A_template_is_read_once_and_placing_it_makes_fresh_objects()
    {
        using var host = ContentWorld.Boot();
        Template first = host.World.Resources.Load<Template>("Prefabs/Enemy")!;
        Assert.Same(first, host.World.Resources.Load<Template>("Prefabs/Enemy"));

        Assert.True(host.LoadScene("Arena"));
        SceneObject placed = host.World.Find("Enemy A")!;
        Assert.NotSame(first.Root, placed);
        // The placed enemy is a new object, yet its skill is the very instance the template holds,
        // so both go through the same loaded asset.
        Assert.Same(first.GetComponent<Mover>()!.skill, placed.GetComponent<Mover>()!.skill);
    }

    [Fact]
    public void A_template_may_refer_to_itself_where_its_component_allows_and_its_copies_keep_that_reference()
    {
        using var folder = new TempFolder();
        // The document names its own path in splitInto, which is allowed because that field
        // carries OwnTemplateAllowed. It gives no name, so the root takes the last path segment,
        // Splitter.
        folder.Write("Prefabs/Splitter.json", """{"template": {"components": [{"type": "Spawner", "fields": {"splitInto": {"asset": "Prefabs/Splitter"}}}]}}""");
        using var host = ContentWorld.Boot(folder.Path);
        host.World.MakeCurrent();

        Template template = host.World.Resources.Load<Template>("Prefabs/Splitter")!;
        Assert.Same(template, template.GetComponent<Spawner>()!.splitInto);
        SceneObject copy = EngineObject.Instantiate(template)!;
        Assert.Same(template, copy.GetComponent<Spawner>()!.splitInto);
        Assert.Equal("Splitter", template.Root.Name);
    }

    [Fact]
    public void A_nested_type_is_named_outer_dot_inner()
    {
        using var folder = new TempFolder();
        // The radius 0.25 differs from Wheel's initial 1, so the assertion also shows that the
        // field was read.
        folder.Write("Prefabs/Cart.json", """{"template": {"components": [{"type": "Parts.Wheel", "fields": {"radius": 0.25}}]}}""");
        using var host = ContentWorld.Boot(folder.Path);

        Template cart = host.World.Resources.Load<Template>("Prefabs/Cart")!;
        Assert.Equal(0.25f, cart.GetComponent<Parts.Wheel>()!.radius);
    }

    [Fact]
    public void An_object_or_component_field_may_name_a_template_and_stays_shared_in_copies()
    {
        using var folder = new TempFolder();
        folder.Write("Prefabs/Enemy.json", """{"template": {"name": "Enemy", "components": [{"type": "Mover", "fields": {"moveSpeed": 4}}]}}""");
        // Both fields name the same template but have different types: rootOf resolves to its root
        // object and moverOf to the Mover on that root.
        folder.Write("Prefabs/Nest.json", """{"template": {"components": [{"type": "Spawner", "fields": {"rootOf": {"asset": "Prefabs/Enemy"}, "moverOf": {"asset": "Prefabs/Enemy"}}}]}}""");
        using var host = ContentWorld.Boot(folder.Path);
        host.World.MakeCurrent();

        Template enemy = host.World.Resources.Load<Template>("Prefabs/Enemy")!;
        Spawner spawner = host.World.Resources.Load<Template>("Prefabs/Nest")!.GetComponent<Spawner>()!;
        Assert.Same(enemy.Root, spawner.rootOf);
        Assert.Same(enemy.GetComponent<Mover>(), spawner.moverOf);

        Spawner copy = EngineObject.Instantiate(spawner.SceneObject)!.GetComponent<Spawner>()!;
        Assert.Same(enemy.Root, copy.rootOf);
        // The shared root is inert itself, but instantiating it gives a live object with the
        // document's moveSpeed of 4, not the initial 1.5.
        SceneObject placed = EngineObject.Instantiate(copy.rootOf)!;
        Assert.Equal(4f, placed.GetComponent<Mover>()!.moveSpeed);
        Assert.True(placed.IsLive);
    }
}
