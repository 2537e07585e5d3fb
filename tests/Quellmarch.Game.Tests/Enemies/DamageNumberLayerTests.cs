using System.Numerics;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.Tests.Enemies;

/// <summary>
/// Damage numbers belong to the field: with the desktop's platform dialogs in place (a canvas kept across
/// loads that draws above everything) they still go on the game scene's own canvas, under the draw.
/// </summary>
public sealed class DamageNumberLayerTests
{
    [Fact]
    public void Numbers_go_on_the_scene_canvas_under_the_draw_and_not_on_a_kept_canvas()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quellmarch-numbers-" + Guid.NewGuid().ToString("N"));
        try
        {
            using HeadlessHost host = GameHost.Boot(configDirectory: folder, localPlatform: true);
            Assert.True(host.LoadScene("SampleScene"));
            host.StepFrames(1);
            GameHost.PickFirstCard(host);

            DamagePopUp.Instance!.ShowDamage(12f, Vector3.Zero, DamageType.Normal);

            Canvas numbers = DamagePopUp.Instance.damageCanvas!;
            Assert.False(numbers.Transform.Root.SceneObject.SurvivesSceneLoads);
            Canvas draw = host.World.FindObjectOfType<GachaResultWindow>(includeInactive: true)!.SceneObject.GetComponent<Canvas>()!;
            Assert.True(numbers.sortingOrder < draw.sortingOrder, $"numbers at {numbers.sortingOrder}, the draw at {draw.sortingOrder}");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
