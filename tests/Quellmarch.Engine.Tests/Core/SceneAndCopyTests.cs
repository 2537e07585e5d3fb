/*
 * Covers loading scenes, copying templates and searching the world. Objects made with new
 * SceneObject stay outside the world until a scene builder returns them, and a template's own
 * objects remain outside while its copies go live; SceneObject.Create makes an object live at
 * once. Holder carries fields for the different copying rules, and a copy is compared with its
 * template field by field. Destroyed objects are tested with == null, because the local still
 * holds a reference.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Engine.Tests.Core;

public sealed class SceneAndCopyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// A reference to an object outside the copied tree stays as it is, while peer and points,
        /// which lead into the tree, are redirected to the copy's own parts.
        /// </summary>
        public SceneObject? target;
        public Holder? peer;
        public List<Transform> points = [];
        public Sprite? sprite;
        /// <summary>
        /// A plain class instance is cloned, unlike the shared sprite, so changing a copy's
        /// settings leaves the template's alone.
        /// </summary>
        public Settings settings = new();

        /// <summary>
        /// Starts at 0 in a copy, although the template holds 7.
        /// </summary>
        [RuntimeState]
        public int counter;

        /// <summary>
        /// Private, yet carried over under this attribute: 3.5 arrives in the copy.
        /// </summary>
        [Serialized]
        private float speed;

        public float Speed
        {
            get => speed;
            set => speed = value;
        }
    }

    private sealed class Settings
    {
        public float range = 1f;
    }

    [Fact]
    public void Menu_and_menu_reach_one_scene_and_kept_objects_outlive_a_load()
    {
        int builds = 0;
        host.Scenes.Register("Menu", () =>
        {
            // The builder runs anew for each load, so two visits to Menu make it 2.
            builds++;
            return [new SceneObject("menu-root")];
        });
        host.Scenes.Register("SampleScene", () => [new SceneObject("level-root")]);
        // Names match without regard to case; ActiveScene later reports the registered spelling,
        // Menu, after a load of MENU.
        host.LoadScene("menu");
        SceneObject kept = SceneObject.Create("AudioManager");
        EngineObject.DontDestroyOnLoad(kept);
        SceneObject menuRoot = host.World.Find("menu-root")!;

        host.World.Scenes.Load("SampleScene");
        host.StepFrames(1);
        Assert.True(menuRoot == null);
        Assert.True(kept != null);
        Assert.NotNull(host.World.Find("level-root"));

        host.World.Scenes.Load("MENU");
        host.StepFrames(1);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
        Assert.Equal(2, builds);
        Assert.True(kept != null);
    }

    [Fact]
    public void A_copy_points_into_itself_keeps_assets_shared_and_starts_run_time_state_fresh()
    {
        var sprite = new Sprite { Texture = new Texture { FilePath = "x.png", Width = 4, Height = 4 }, Region = new(0, 0, 4, 4) };
        var outside = SceneObject.Create("outside");
        var root = new SceneObject("enemy");
        var muzzle = new SceneObject("muzzle");
        muzzle.Transform.SetParent(root.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(1, 2, 0);
        Holder holder = root.AddComponent<Holder>();
        Holder muzzleHolder = muzzle.AddComponent<Holder>();
        holder.target = outside;
        holder.peer = muzzleHolder;
        holder.points.Add(muzzle.Transform);
        holder.sprite = sprite;
        holder.counter = 7;
        holder.Speed = 3.5f;
        holder.settings.range = 4f;
        var template = new Template(root);

        SceneObject copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity)!;
        Holder copied = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copied);
        Assert.Same(copy.FindChild("muzzle")!.GetComponent<Holder>(), copied.peer);
        Assert.Same(copy.FindChild("muzzle")!.Transform, copied.points[0]);
        Assert.Same(outside, copied.target);
        Assert.Same(sprite, copied.sprite);
        Assert.NotSame(holder.settings, copied.settings);
        Assert.Equal(4f, copied.settings.range);
        Assert.Equal(3.5f, copied.Speed);
        Assert.Equal(0, copied.counter);
        // The copy's position (10, 0, 0) plus the muzzle's local (1, 2, 0) gives (11, 2, 0).
        Assert.Equal(new Vector3(11, 2, 0), copy.FindChild("muzzle")!.Transform.Position);
        Assert.False(root.IsLive);
        Assert.True(copy.IsLive);
    }

    [Fact]
    public void A_missing_original_copies_to_null_with_an_error_instead_of_throwing()
    {
        // The cast picks the Template overload, since a bare null would not say which is meant.
        Assert.Null(EngineObject.Instantiate((Template?)null, Vector3.Zero, Quaternion.Identity));
        Assert.Contains(host.LogEntries, e => e.Message.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Finding_by_tag_type_and_name_sees_only_active_live_objects()
    {
        SceneObject ui = SceneObject.Create("UI");
        ui.Tag = "UI";
        SceneObject bar = SceneObject.Create("BossHealth", ui.Transform);
        SceneObject.Create("Slider", bar.Transform).AddComponent<Holder>();
        // Takes the Slider beneath it out of world searches too, unless they ask for inactive
        // objects; FindChild still reaches both.
        bar.SetActive(false);

        Assert.Same(ui, host.World.FindWithTag("UI"));
        Assert.Null(host.World.FindObjectOfType<Holder>());
        Assert.NotNull(host.World.FindObjectOfType<Holder>(includeInactive: true));
        Assert.Same(bar, ui.FindChild("BossHealth"));
        Assert.NotNull(ui.FindChild("BossHealth/Slider"));
        Assert.Null(host.World.Find("UI/BossHealth"));
        Assert.Null(ui.FindChild("BossHealth/Nope"));
        // Boss is only the start of BossHealth; names must match whole.
        Assert.Null(ui.FindChild("Boss"));
    }

    [Fact]
    public void Finding_one_object_by_type_tag_or_child_name_allocates_nothing()
    {
        for (int i = 0; i < 50; i++)
        {
            SceneObject.Create("filler" + i);
        }

        SceneObject holder = SceneObject.Create("holder");
        holder.Tag = "UI";
        SceneObject.Create("Slider", holder.Transform).AddComponent<Holder>();
        host.StepFrames(1);

        // A type's first search makes its scratch list.
        _ = host.World.FindObjectsOfType<Peer>();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Holder? found = host.World.FindObjectOfType<Holder>();
        SceneObject? tagged = host.World.FindWithTag("UI");
        Transform? child = holder.Transform.Find("Slider");
        Peer[] none = host.World.FindObjectsOfType<Peer>();
        // Read before the assertions, whose own allocations would otherwise count. The search for
        // Holder arrays below also stays outside the measurement, as a non-empty result needs an
        // array to hold it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(found);
        Assert.Same(holder, tagged);
        Assert.NotNull(child);
        Assert.Empty(none);
        Assert.Equal(0, allocated);
        Assert.Single(host.World.FindObjectsOfType<Holder>());
    }

    private sealed class Peer : Behaviour;
}
