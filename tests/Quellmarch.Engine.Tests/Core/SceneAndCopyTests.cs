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
        public SceneObject? target;
        public Holder? peer;
        public List<Transform> points = [];
        public Sprite? sprite;
        public Settings settings = new();

        [RuntimeState]
        public int counter;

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
            builds++;
            return [new SceneObject("menu-root")];
        });
        host.Scenes.Register("SampleScene", () => [new SceneObject("level-root")]);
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
        Assert.Equal(new Vector3(11, 2, 0), copy.FindChild("muzzle")!.Transform.Position);
        Assert.False(root.IsLive);
        Assert.True(copy.IsLive);
    }

    [Fact]
    public void A_missing_original_copies_to_null_with_an_error_instead_of_throwing()
    {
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
        bar.SetActive(false);

        Assert.Same(ui, host.World.FindWithTag("UI"));
        Assert.Null(host.World.FindObjectOfType<Holder>());
        Assert.NotNull(host.World.FindObjectOfType<Holder>(includeInactive: true));
        Assert.Same(bar, ui.FindChild("BossHealth"));
        Assert.NotNull(ui.FindChild("BossHealth/Slider"));
        Assert.Null(host.World.Find("UI/BossHealth"));
    }
}
