/*
 * Checks the damage number service from the call that shows a number to the label's removal: text,
 * style, place, fade, reuse and behaviour across scene loads. The constructor registers two small
 * scenes, each with its own camera and canvas, and loads the first. Tests adjust the service's
 * styles, call ShowDamage (or let an enemy take damage), step the host and then inspect the labels
 * found in the world. The scenes hold no labels of their own, so a label found there is a damage
 * number. Styles must be set before the call, and the time scale governs whether numbers age.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

public sealed class DamagePopUpTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 1f / 64f };

    public DamagePopUpTests()
    {
        // The scenes are given as factories, so a load builds a fresh camera and canvas, even when
        // Arena is loaded a second time. The canvas names differ so that a test can tell which
        // scene a number hangs in.
        host.Scenes.Register("Arena", () => [MainCamera(), Canvas("HUD")]);
        host.Scenes.Register("Other", () => [MainCamera(), Canvas("Other HUD")]);
        host.LoadScene("Arena");
    }

    public void Dispose() => host.Dispose();

    private static SceneObject MainCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Centred on the origin in x and y, the camera puts world zero in the middle of the
        // window; the pixel positions expected below rest on that.
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        obj.AddComponent<Camera>();
        return obj;
    }

    private static SceneObject Canvas(string name)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>();
        return obj;
    }

    private static DamagePopUp Service => DamagePopUp.Instance!;

    /// <summary>
    /// Searched anew at each use, so a test sees the labels present at that moment and not an
    /// earlier list.
    /// </summary>
    private Label[] Numbers => host.World.FindObjectsOfType<Label>();

    /// <summary>
    /// The halves go both ways: 12.5 falls to 12 while 13.5 rises to 14, and -2.5 becomes -2. An
    /// amount of -0.4 must read "0" without a minus sign, and a large amount carries no group
    /// separators.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    [InlineData(0f, "0")]
    [InlineData(2.5f, "2")]
    [InlineData(-2.5f, "-2")]
    [InlineData(-0.4f, "0")]
    [InlineData(7.6f, "8")]
    [InlineData(-7.6f, "-8")]
    [InlineData(1234567f, "1234567")]
    public void Amounts_round_to_the_nearest_integer_with_halves_to_even(float amount, string shown)
    {
        Service.ShowDamage(amount, Vector3.Zero, DamageType.Normal);

        Assert.Equal(shown, Assert.Single(Numbers).text);
    }

    [Theory]
    [InlineData(DamageType.Normal, "normal")]
    [InlineData(DamageType.Critical, "critical")]
    [InlineData(DamageType.Magic, "magic")]
    [InlineData((DamageType)7, "normal")]
    public void Each_kind_of_hit_has_its_style_and_unknown_kinds_look_normal(DamageType type, string style)
    {
        DamagePopUp service = Service;
        // The three styles differ in size and colour, so a mix-up shows on the label. The value 7
        // is no named kind and has to fall back to the normal style instead of failing.
        service.normalDamage = new DamagePopUp.DamageStyle { fontSize = 30f, textColor = new Color(1f, 1f, 1f, 1f) };
        service.criticalDamage = new DamagePopUp.DamageStyle { fontSize = 48f, textColor = new Color(1f, 0.2f, 0.1f, 1f) };
        service.magicDamage = new DamagePopUp.DamageStyle { fontSize = 40f, textColor = new Color(0.3f, 0.4f, 1f, 1f) };
        DamagePopUp.DamageStyle expected = style switch
        {
            "critical" => service.criticalDamage,
            "magic" => service.magicDamage,
            _ => service.normalDamage,
        };

        Assert.Same(expected, service.GetStyleByType(type));
        service.ShowDamage(5f, Vector3.Zero, type);
        Label label = Assert.Single(Numbers);
        Assert.Equal(expected.fontSize, label.fontSize);
        Assert.Equal(expected.textColor, label.color);
    }

    [Fact]
    public void A_critical_hit_shows_the_doubled_damage_in_the_critical_style_with_the_outline()
    {
        DamagePopUp service = Service;
        service.criticalDamage.fontSize = 50f;
        service.outlineWidth = 0.3f;
        service.outlineColor = new Color(0.5f, 0.1f, 0f, 1f);
        // A rate of 1 makes the hit critical without relying on chance.
        TestScene.Hero(host.World, new Vector3(-6f, 0f, 0f), p => p.criticalHitRate = 1f);
        Enemy unit = TestScene.Enemy(host.World, new Vector3(1f, 1f, 0f));
        unit.curhealth = 10f;

        unit.TakeDamage(30f);

        Label label = Assert.Single(Numbers);
        // The number shows the whole doubled hit, 30 × 2 = 60, although the unit had only 10
        // health left; the health itself stops at zero.
        Assert.Equal("60", label.text);
        Assert.Equal(50f, label.fontSize);
        Assert.Equal(0.3f, label.outlineWidth);
        // The outline colour comes back in steps of 1/255: 0.5 × 255 = 127.5 becomes 128 and 0.1 ×
        // 255 = 25.5 becomes 26. Comparing with the colour as set would fail.
        Assert.Equal(new Color(128f / 255f, 26f / 255f, 0f, 1f), label.outlineColor);
        Assert.Equal(0f, unit.curhealth);
    }

    [Fact]
    public void A_number_appears_on_the_canvas_within_fifty_pixels_of_the_hit()
    {
        for (int i = 0; i < 20; i++)
        {
            Service.ShowDamage(1f, new Vector3(1f, 1f, 0f), DamageType.Normal);
        }

        // 64 pixels per unit around the centre of a 1280 × 720 window, y up.
        SceneObject canvas = host.World.Find("HUD")!;
        var xs = new List<float>();
        foreach (Label label in Numbers)
        {
            Assert.Same(canvas.Transform, label.Transform.Parent);
            Vector3 at = label.Transform.Position;
            // The hit at (1, 1) lies 64 pixels right of and above the centre: 640 + 64 = 704 and
            // 360 + 64 = 424.
            Assert.InRange(at.X, 704f - 50f, 704f + 50f);
            Assert.InRange(at.Y, 424f - 50f, 424f + 50f);
            xs.Add(at.X);
        }

        // Numbers for the same hit must be scattered; with one fixed offset the spread would be
        // zero and they would cover each other.
        Assert.True(xs.Max() - xs.Min() > 20f);
    }

    [Fact]
    public void A_number_rises_fades_and_goes_after_its_fade_time_and_waits_while_paused()
    {
        Service.normalDamage = new DamagePopUp.DamageStyle { moveSpeed = 64f, fadeDuration = 0.5f };
        Service.ShowDamage(3f, Vector3.Zero, DamageType.Normal);
        Label label = Assert.Single(Numbers);
        Assert.Equal(1f, label.color.A);
        RectTransform rect = label.GetComponent<RectTransform>()!;
        float startY = rect.AnchoredPosition.Y;

        host.Step(0.25f);
        // Half of the 0.5 second fade has passed, so alpha is near 0.5, and 64 pixels a second for
        // 0.25 seconds is a rise of 16. The ranges leave room for a frame more or less.
        Assert.InRange(label.color.A, 0.45f, 0.6f);
        Assert.InRange(rect.AnchoredPosition.Y - startY, 15f, 18f);

        Time.Scale = 0f;
        // With the scale at zero, a second of stepping, twice the fade time, must neither fade nor
        // remove the number.
        host.Step(1f);
        Assert.True(EngineObject.IsAlive(label));
        Assert.InRange(label.color.A, 0.45f, 0.6f);

        Time.Scale = 1f;
        // Only unpaused time counts: 0.25 + 0.2 = 0.45 seconds is still short of the 0.5 second
        // fade, and the next 0.1 takes it past the end.
        host.Step(0.2f);
        Assert.True(EngineObject.IsAlive(label));
        host.Step(0.1f);
        Assert.False(EngineObject.IsAlive(label));
    }

    /// <summary>Numbers that went are shown again; each must start as a new one, on the canvas of the scene now loaded.</summary>
    [Fact]
    public void A_number_shown_again_reads_as_gone_first_and_then_starts_afresh()
    {
        Service.normalDamage = new DamagePopUp.DamageStyle { moveSpeed = 64f, fadeDuration = 0.25f };
        Service.criticalDamage = new DamagePopUp.DamageStyle { textColor = new Color(1f, 0f, 0f, 1f), fontSize = 50f, fadeDuration = 0.25f };
        Service.ShowDamage(3f, Vector3.Zero, DamageType.Normal);
        Label first = Assert.Single(Numbers);
        host.Step(0.3f);
        // The variable still holds a reference; the engine's own equality makes a removed object
        // compare equal to null, so code that kept the label sees it as gone.
        Assert.True(first == null, "a number that went must read as destroyed");

        Service.ShowDamage(5f, Vector3.Zero, DamageType.Normal);
        // The same label object comes back instead of a new one, and now counts as alive again.
        Assert.Same(first, Assert.Single(Numbers));
        host.StepFrames(1);
        // Being found in the world is not enough: the reused label must also reach the frame's
        // draw list.
        Assert.Contains(host.LastFrameDraws, d => d.Kind == DrawKind.Text && d.Text == "5");
        host.Step(0.3f);

        host.LoadScene("Other");
        Service.ShowDamage(8f, Vector3.Zero, DamageType.Critical);

        // The label has been faded out twice and its scene replaced. Text, alpha, colour, size,
        // parent and position must come from this call, with nothing left from the normal style or
        // the old canvas.
        Label again = Assert.Single(Numbers);
        Assert.Same(first, again);
        Assert.Equal("8", again.text);
        Assert.Equal(1f, again.color.A);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), again.color);
        Assert.Equal(50f, again.fontSize);
        Assert.Equal("Other HUD", again.Transform.Parent!.SceneObject.Name);
        Vector3 hit = host.World.FindObjectOfType<Camera>()!.WorldToScreenPointBottomLeft(Vector3.Zero);
        Assert.InRange(again.Transform.Position.X, hit.X - 50f, hit.X + 50f);
        Assert.InRange(again.Transform.Position.Y, hit.Y - 50f, hit.Y + 50f);
        host.StepFrames(1);
        Assert.Contains(host.LastFrameDraws, d => d.Kind == DrawKind.Text && d.Text == "8");
    }

    [Fact]
    public void A_style_with_no_fade_time_removes_its_number_on_the_first_step()
    {
        // A duration of zero leaves nothing to interpolate over; the number has to go on its first
        // frame and not linger.
        Service.normalDamage.fadeDuration = 0f;
        Service.ShowDamage(3f, Vector3.Zero, DamageType.Normal);
        host.StepFrames(1);

        Assert.Empty(Numbers);
    }

    [Fact]
    public void The_designers_number_template_is_copied_when_there_is_one()
    {
        var root = new SceneObject("Fancy number");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(300f, 80f);
        root.AddComponent<Label>().bold = true;
        // The root is never spawned, so the one label found can only be the copy. Its name and
        // bold setting come from the template, while the text comes from the call.
        Service.popUpPrefab = new Template(root);

        Service.ShowDamage(9f, Vector3.Zero, DamageType.Normal);

        Label label = Assert.Single(Numbers);
        Assert.Equal("Fancy number", label.SceneObject.Name);
        Assert.True(label.bold);
        Assert.Equal("9", label.text);
    }

    [Fact]
    public void One_service_survives_scene_loads_finding_the_new_camera_and_canvas()
    {
        DamagePopUp service = Service;
        service.ShowDamage(1f, Vector3.Zero, DamageType.Normal);
        Camera firstCamera = service.mainCamera!;
        var duplicate = new SceneObject("Second");
        duplicate.AddComponent<DamagePopUp>();
        // Spawning a second service removes its object at once, without a frame being stepped, and
        // the first stays the instance.
        host.World.Spawn(duplicate);
        Assert.False(EngineObject.IsAlive(duplicate));

        host.LoadScene("Other");

        Assert.Same(service, DamagePopUp.Instance);
        Assert.True(EngineObject.IsAlive(service));
        // The old camera went with its scene, so the service must hold a different, living one,
        // and this is checked before another number is shown.
        Assert.NotSame(firstCamera, service.mainCamera);
        Assert.True(EngineObject.IsAlive(service.mainCamera));
        Assert.Equal("Other HUD", service.damageCanvas!.SceneObject.Name);
        service.ShowDamage(2f, Vector3.Zero, DamageType.Normal);
        Assert.Equal("Other HUD", Assert.Single(Numbers).Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void Numbers_on_a_canvas_that_outlives_the_scene_go_with_the_scene_they_were_shown_in()
    {
        var lasting = Canvas("Popups");
        host.World.Spawn(lasting);
        EngineObject.DontDestroyOnLoad(lasting);
        Service.damageCanvas = lasting.GetComponent<Canvas>();
        // Time stands still so that the number cannot fade away by itself; if it is gone after the
        // load, the load removed it.
        Time.Scale = 0f;
        Service.ShowDamage(10f, Vector3.Zero, DamageType.Normal);
        host.StepFrames(2);
        SceneObject number = Assert.Single(Numbers).SceneObject;

        host.LoadScene("Arena");
        host.StepFrames(1);

        // The canvas outlives the load, so destroying the old scene's objects does not take the
        // number along; it has to be cleared separately. Showing another number afterwards must
        // still work.
        Assert.False(EngineObject.IsAlive(number));
        Assert.Empty(Numbers);
        Time.Scale = 1f;
        Service.ShowDamage(3f, Vector3.Zero, DamageType.Normal);
        Assert.Equal("3", Assert.Single(Numbers).text);
    }
}
