/*
 * Checks ActionList and its typed form, which hold calls configured in documents or code plus
 * listeners added at run time. The first three tests load the content fixtures and invoke lists
 * read from a scene or a data asset, and the others build their lists in code or in a temporary
 * folder. Effects are read from the fields that the called methods change on Mover and SkillInfo.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Tests.Content.Types;

namespace Quellmarch.Engine.Tests.Content;

public sealed class ActionListTests
{
    [Fact]
    public void Invoke_runs_the_configured_calls_then_the_run_time_listeners()
    {
        using var host = ContentWorld.Boot();
        Assert.True(host.LoadScene("Arena"));
        Clicker clicker = host.World.Find("Button")!.GetComponent<Clicker>()!;
        Mover hero = host.World.Find("Hero")!.GetComponent<Mover>()!;
        Mover onTemplate = host.World.Resources.Load<Template>("Prefabs/Enemy")!.GetComponent<Mover>()!;
        SkillInfo fireball = host.World.Resources.Load<SkillInfo>("Data/Skills/Fireball")!;
        // Starts at -1 so that a listener that never ran is not mistaken for one that saw 0.
        // Seeing 2 shows that the configured calls ran first.
        int heroCountSeenByListener = -1;
        clicker.onClick.AddListener(() => heroCountSeenByListener = hero.count);

        clicker.onClick.Invoke();

        Assert.Equal(2, hero.count);
        // A call may target a template or a data asset. It then acts on the loaded asset itself,
        // the same instance that Load returned above.
        Assert.Equal(10, onTemplate.count);
        Assert.Equal(1, fireball.touched);
        Assert.Equal(2, heroCountSeenByListener);
        // The call on the enemy template must not reach the enemy object in the scene.
        Assert.Equal(0, host.World.Find("Enemy A")!.GetComponent<Mover>()!.count);
    }

    [Fact]
    public void A_typed_list_hands_its_argument_to_calls_without_a_fixed_one_and_to_listeners()
    {
        using var host = ContentWorld.Boot();
        Assert.True(host.LoadScene("Arena"));
        Clicker clicker = host.World.Find("Button")!.GetComponent<Clicker>()!;
        Mover hero = host.World.Find("Hero")!.GetComponent<Mover>()!;
        Mover? heard = null;
        clicker.onPick.AddListener(m => heard = m);

        clicker.onPick.Invoke(hero);

        Assert.Equal(12, hero.count);
        // The listener gets the very object passed to Invoke, not a copy.
        Assert.Same(hero, heard);
    }

    [Fact]
    public void A_data_asset_carries_calls_with_asset_enum_and_number_arguments()
    {
        using var host = ContentWorld.Boot();
        CardInfo card = host.World.Resources.Load<CardInfo>("Data/Cards/LearnArrow")!;
        Mover onTemplate = host.World.Resources.Load<Template>("Prefabs/Enemy")!.GetComponent<Mover>()!;

        card.onGacha.Invoke();

        // Works only because loading a path again gives the same instance, which the reference
        // inside the card shares.
        Assert.Same(host.World.Resources.Load<SkillInfo>("Data/Skills/Arrow"), onTemplate.skill);
        Assert.Equal(MoveMode.Fast, onTemplate.mode);
        Assert.Equal(2f, onTemplate.moveSpeed);
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void One_failing_call_or_listener_is_logged_and_the_rest_still_run()
    {
        using var host = ContentWorld.Boot();
        host.World.MakeCurrent();
        var mover = SceneObject.Create("M").AddComponent<Mover>();
        var list = new ActionList();
        // Failing entries stand before and after a working one: Boom throws, AddCount must still
        // run, and the third names a method that does not exist.
        list.AddCall(new ActionCall(mover, nameof(Mover.Boom)));
        list.AddCall(new ActionCall(mover, nameof(Mover.AddCount), 5));
        list.AddCall(new ActionCall(mover, "NoSuchMethod"));
        int ran = 0;
        list.AddListener(() => throw new InvalidOperationException("listener broke"));
        list.AddListener(() => ran++);

        list.Invoke();

        Assert.Equal(5, mover.count);
        Assert.Equal(1, ran);
        // One error each for Boom, the missing method and the throwing listener.
        Assert.Equal(3, host.LogEntries.Count(e => e.Level == LogLevel.Error));
        Assert.Contains(host.LogEntries, e => e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Contains(host.LogEntries, e => e.Message.Contains("listener broke", StringComparison.Ordinal));
        Assert.Contains(host.LogEntries, e => e.Message.Contains("no public method NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void Listeners_can_be_removed()
    {
        var list = new ActionList<int>();
        int sum = 0;
        void Add(int n) => sum += n;
        list.AddListener(Add);
        list.Invoke(2);
        // A method group makes a new delegate each time, but delegates with the same target and
        // method are equal, so this removes the one added above.
        list.RemoveListener(Add);
        list.Invoke(3);
        list.AddListener(Add);
        list.AddListener(n => sum += 100 * n);
        list.RemoveAllListeners();
        var counter = new SceneObject("C").AddComponent<Mover>();
        list.AddCall(new ActionCall(counter, nameof(Mover.AddCount), 1));
        list.RemoveAllCalls();
        // Must reach nobody: the sum stays at the 2 from the first Invoke, and the removed call
        // leaves the counter at 0.
        list.Invoke(4);

        Assert.Equal(2, sum);
        Assert.Equal(0, list.ListenerCount);
        Assert.Empty(list.Calls);
        Assert.Equal(0, counter.count);
    }

    [Fact]
    public void A_copy_calls_into_itself_and_does_not_carry_run_time_listeners()
    {
        using var folder = new TempFolder();
        // The call points at the Mover in the same template through the id "m", so copying has to
        // redirect it.
        folder.Write("Prefabs/Panel.json", """
            {"template": {"name": "Panel", "components": [
              {"type": "Mover", "id": "m"},
              {"type": "Clicker", "fields": {"onClick": {"calls": [{"target": {"ref": "m"}, "method": "AddCount", "argument": 1}]}}}
            ]}}
            """);
        using var host = ContentWorld.Boot(folder.Path);
        host.World.MakeCurrent();
        Template template = host.World.Resources.Load<Template>("Prefabs/Panel")!;
        int listened = 0;
        // Added to the template before it is copied; otherwise the test could not show that
        // listeners stay behind.
        template.GetComponent<Clicker>()!.onClick.AddListener(() => listened++);

        SceneObject copy = EngineObject.Instantiate(template)!;
        copy.GetComponent<Clicker>()!.onClick.Invoke();

        // The copy's call changes the copy's own Mover and leaves the template's at 0.
        Assert.Equal(1, copy.GetComponent<Mover>()!.count);
        Assert.Equal(0, template.GetComponent<Mover>()!.count);
        Assert.Equal(0, listened);
        Assert.Equal(0, copy.GetComponent<Clicker>()!.onClick.ListenerCount);
        Assert.Single(copy.GetComponent<Clicker>()!.onClick.Calls);
    }
}
