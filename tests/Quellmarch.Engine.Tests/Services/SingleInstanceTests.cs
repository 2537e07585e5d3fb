/*
 * Checks how SingleInstance finds, makes, claims and releases the one holder of a type in a world,
 * according to its policy flags. The constructor loads a scene with one unclaimed Probe, and xUnit
 * builds a new test object for each case, so no test sees another's world. Instance and Claim work
 * on the current world, and creating another HeadlessHost makes that host's world current. Scene
 * loads and destruction of spawned objects are checked after a frame has been stepped.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Services;

namespace Quellmarch.Engine.Tests.Services;

public sealed class SingleInstanceTests : IDisposable
{
    /// <summary>
    /// Short names for the flags; they have to be constants because attribute arguments accept
    /// nothing else.
    /// </summary>
    private const InstancePolicy Survives = InstancePolicy.SurvivesLoads;
    private const InstancePolicy Found = InstancePolicy.FoundInScenes;
    private const InstancePolicy Created = InstancePolicy.CreatedOnFirstUse;

    private readonly HeadlessHost host = new();

    public SingleInstanceTests()
    {
        host.Scenes.Register("Level", () => [PlacedProbe()]);
        host.Scenes.Register("Other", () => []);
        host.LoadScene("Level");
    }

    public void Dispose() => host.Dispose();

    /// <summary>Claims nothing by itself, so each test decides who claims with which policy.</summary>
    private sealed class Probe : Behaviour
    {
    }

    private sealed class Account
    {
    }

    /// <summary>
    /// Looks the object up afresh on each use, so after a reload it gives the new scene's probe,
    /// not the destroyed one.
    /// </summary>
    private Probe Placed => host.World.Find("Placed")!.GetComponent<Probe>()!;

    /// <summary>
    /// Surviving loads says what happens to a holder and does not produce one, so that flag alone
    /// yields null. With both Found and Created the search comes first and nothing is made. With
    /// Created alone the placed probe is passed over and a second one appears, named after its
    /// type, which brings the count to 2.
    /// </summary>
    [Theory]
    [InlineData(InstancePolicy.LivesWithScene, null)]
    [InlineData(Survives, null)]
    [InlineData(Found, "Placed")]
    [InlineData(Found | Created, "Placed")]
    [InlineData(Created, "Probe")]
    [InlineData(Survives | Created, "Probe")]
    public void A_lookup_without_a_registered_instance_searches_and_makes_only_what_its_policy_names(InstancePolicy policy, string? expected)
    {
        var found = new List<Probe>();
        var created = new List<Probe>();
        SingleInstance<Probe> single = SingleInstance.Component<Probe>(policy, found.Add, created.Add);

        Probe? first = single.Instance;

        Assert.Equal(expected, first?.SceneObject.Name);
        Assert.Same(first, single.Instance);
        // Instance has been read twice by now, yet each callback may have run at most once, and
        // only the one that matches how the probe was obtained.
        Assert.Equal(expected == "Placed" ? [first!] : [], found);
        Assert.Equal(expected == "Probe" ? [first!] : [], created);
        Assert.Equal(expected == "Probe" ? 2 : 1, host.World.FindObjectsOfType<Probe>().Length);

        host.World.Scenes.Load("Other");
        host.StepFrames(1);
        // The placed probe goes with its scene in all these cases, so only a created one that also
        // carries the surviving flag remains. For the others the world's service entry must be
        // empty too, not point to a dead object.
        bool kept = expected == "Probe" && (policy & Survives) != 0;
        Assert.Equal(kept, EngineObject.IsAlive(first));
        Assert.Equal(kept ? first : null, host.World.Services.Get<Probe>());
    }

    [Fact]
    public void A_claim_takes_a_free_place_a_second_claim_destroys_its_own_object_and_only_the_holder_can_release()
    {
        SingleInstance<Probe> single = SingleInstance.Component<Probe>(Survives);
        Probe first = Placed;
        Probe second = SceneObject.Create("Second").AddComponent<Probe>();

        Assert.True(single.Claim(first));
        // Claiming again as the present holder succeeds and does not destroy it.
        Assert.True(single.Claim(first));
        Assert.False(single.Claim(second));
        host.StepFrames(1);
        Assert.False(EngineObject.IsAlive(second.SceneObject));
        Assert.True(first.SceneObject.SurvivesSceneLoads);

        // A loser that releases late must not clear the winner's place.
        Assert.False(single.Release(second));
        Assert.Same(first, single.Instance);
        Assert.True(single.Release(first));
        Assert.Null(single.Instance);
        // Release gives up the place but leaves the object itself alive.
        Assert.True(EngineObject.IsAlive(first));

        // The place is free again, yet an object that was constructed but not spawned is refused.
        // It is destroyed at once, without a frame step.
        var inert = new SceneObject("Inert");
        Assert.False(single.Claim(inert.AddComponent<Probe>()));
        Assert.True(inert.IsDestroyed);
    }

    [Fact]
    public void A_claim_that_lives_with_its_scene_is_gone_after_the_next_load_and_a_lookup_then_finds_nothing()
    {
        SingleInstance<Probe> single = SingleInstance.Component<Probe>(InstancePolicy.LivesWithScene);
        Assert.True(single.Claim(Placed));
        Assert.False(Placed.SceneObject.SurvivesSceneLoads);

        host.World.Scenes.Load("Level");
        host.StepFrames(1);

        // The reloaded scene does contain a new probe, but without the Found flag a lookup does
        // not search for it; it has to claim the place itself.
        Assert.Null(single.Instance);
        Assert.True(single.Claim(Placed));
        Assert.Same(Placed, single.Instance);
    }

    [Fact]
    public void A_plain_object_is_built_once_per_world()
    {
        int builds = 0;
        SingleInstance<Account> single = SingleInstance.Plain(() =>
        {
            builds++;
            return new Account();
        });
        // Its world becomes the current one, so the first lookup below builds there and
        // MakeCurrent has to switch back before the second.
        using var other = new HeadlessHost();

        Account inOther = single.Instance!;
        host.World.MakeCurrent();
        Account inHost = single.Instance!;

        Assert.NotSame(inHost, inOther);
        Assert.Same(inHost, single.Instance);
        // In reads a given world without making it current, and must return what was built there,
        // not build a third.
        Assert.Same(inOther, single.In(other.World));
        Assert.Equal(2, builds);
    }

    [Fact]
    public void After_the_application_quits_a_lookup_warns_and_neither_finds_nor_makes_one_in_that_world_only()
    {
        SingleInstance<Probe> single = SingleInstance.Component<Probe>(Survives | Found | Created);
        // The mark applies to the current world. It stops the lookup from searching or creating,
        // whatever the policy allows, but an explicit claim still works and is found afterwards.
        single.ApplicationQuit = true;

        Assert.Null(single.Instance);
        Assert.True(host.LogContains(LogLevel.Warning, "Trying to access Probe after application quit!"));
        Assert.Single(host.World.FindObjectsOfType<Probe>());
        Assert.True(single.Claim(Placed));
        Assert.Same(Placed, single.Instance);

        using var other = new HeadlessHost();
        Assert.False(single.ApplicationQuit);
        // The new world has no placed probe, so this one comes from the Created flag.
        Assert.NotNull(single.Instance);
    }

    private static SceneObject PlacedProbe()
    {
        var obj = new SceneObject("Placed");
        obj.AddComponent<Probe>();
        return obj;
    }
}
