/*
 * Checks how LineRenderer turns its points into quads and how Gradient blends its keys. In a
 * quad's transform, M11 and M12 hold the vector along the segment and M21 and M22 the vector
 * across it, in pixels with y pointing down.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Each_segment_is_a_quad_across_the_points_with_width_and_gradient_at_its_middle()
    {
        using RenderScene scene = new();
        LineRenderer line = SceneObject.Create("trail").AddComponent<LineRenderer>();
        line.startWidth = 0.1f;
        line.endWidth = 0.1f;
        line.colorGradient.SetKeys(
            [new GradientColorKey(Color.Blue, 0f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(0.8f, 0f), new GradientAlphaKey(0.2f, 1f)]);
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(1, 1, 0));

        List<DrawCommand> quads = scene.Frame();

        Assert.Equal(2, quads.Count);
        // First segment: 64 px long to the right, 6.4 px thick, centred on y = 360.
        Assert.Equal(new Vector2(64, 0), new Vector2(quads[0].Transform.M11, quads[0].Transform.M12));
        Assert.Equal(6.4f, new Vector2(quads[0].Transform.M21, quads[0].Transform.M22).Length(), 3);
        // Translation is a corner, so half of the across vector leads to the centre line.
        Assert.Equal(360f, quads[0].Transform.Translation.Y + (quads[0].Transform.M22 / 2f), 3);
        // The two segments have their middles at 0.25 and 0.75 of the line: 0.8 - 0.6 × 0.25 =
        // 0.65 and 0.8 - 0.6 × 0.75 = 0.35.
        Assert.Equal(0.65f, quads[0].Color.A, 3);
        Assert.Equal(0.35f, quads[1].Color.A, 3);
        Assert.Equal(1f, quads[1].Color.B);
        // The second segment goes up in the world, which is negative y on the screen.
        Assert.Equal(new Vector2(0, -64), new Vector2(quads[1].Transform.M11, quads[1].Transform.M12));
    }

    [Fact]
    public void Start_and_end_colour_set_the_gradient_ends()
    {
        using RenderScene scene = new();
        LineRenderer line = SceneObject.Create("bolt").AddComponent<LineRenderer>();
        line.startColor = Color.Red;
        line.endColor = new Color(0f, 0f, 1f, 0f);

        Assert.Equal(Color.Red, line.colorGradient.Evaluate(0f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), line.colorGradient.Evaluate(0.5f));
        // No positions were set, so the line draws nothing.
        Assert.Empty(scene.Frame());
    }

    [Fact]
    public void Gradient_keys_given_out_of_order_are_sorted_by_time()
    {
        Gradient gradient = new();
        gradient.SetKeys(
            [new GradientColorKey(Color.Red, 1f), new GradientColorKey(Color.Blue, 0f)],
            [new GradientAlphaKey(0.2f, 1f), new GradientAlphaKey(0.8f, 0f)]);

        Assert.Equal(new Color(0f, 0f, 1f, 0.8f), gradient.Evaluate(0f));
        // Alpha at time 1 is 0.2, so it is replaced by 1 to compare the colour keys alone.
        Assert.Equal(Color.Red, gradient.Evaluate(1f) with { A = 1f });
        Assert.Equal(0.2f, gradient.Evaluate(1f).A, 5);
        // A time past the last key takes that key's value.
        Assert.Equal(0.2f, gradient.Evaluate(5f).A, 5);
    }
}
