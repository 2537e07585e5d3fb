/*
 * Tests the preview button that lays all extension cards and skills out in the draw window, and
 * its absence when the option is not given. The shared host boots the scene with the option on,
 * while the second test boots a plain scene for comparison. The expected cards come from the same
 * resource folders the game loads, so added content needs no change here.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Rewards;

public sealed class RewardPreviewTests : IDisposable
{
    private const string Button = "Draw/RewardPreview/ShowAllCards";
    private readonly HeadlessHost host = GameHost.Scene("SampleScene", options: new Dictionary<string, string> { [TestSupport.RewardPreview.Option] = "" });

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_preview_button_shows_every_extension_card_then_one_card_per_skill_at_once_without_pausing()
    {
        GameHost.PickFirstCard(host);
        GachaResultWindow window = host.World.FindObjectOfType<GachaResultWindow>(includeInactive: true)!;
        GachaAssets[] extensions = Resources.LoadAll<GachaAssets>("NewGachaAssets/Normal");
        SkillData[] skills = Resources.LoadAll<SkillData>("SkillsAssets");

        Assert.True(host.Click(Button));

        Assert.True(window.SceneObject.ActiveInHierarchy);
        List<GachaAssets> shown = [.. window.Offer];
        // The order matters as well as the count: extensions come first in load order, then the
        // skills, which Take and Skip separate at the number of extensions.
        Assert.Equal(extensions.Length + skills.Length, shown.Count);
        Assert.Equal(extensions.Select(c => c.gachaName), shown.Take(extensions.Length).Select(c => c.gachaName));
        Assert.Equal(skills.Select(s => s.skillName), shown.Skip(extensions.Length).Select(c => c.gachaName));
        // Item drops replace the healing aura with an attribute, but the preview has to show it.
        Assert.Contains("治疗光环", shown.Select(c => c.gachaName));
        Assert.Equal(1f, Time.Scale);
        // No frame is stepped between the click and this check, so the cards must already be laid
        // out when the click returns.
        Assert.All(window.Cards, card => Assert.True(Engine.UI.RectTransform.Of(card).ScreenRect.Width > 0f));

        host.Click("Draw/GachaResultWindow/Close");
        host.Click(Button);
        // The counts are taken after a second showing, so objects of these types left over from
        // the first one would raise them.
        Assert.Equal(2, host.World.FindObjectsOfType<GachaSkillPrefab>().Count(p => p.SceneObject.Name == "GachaSkillPrefab"));
        Assert.Equal(2, host.World.FindObjectsOfType<GachaAttrPrefab>().Length);
        Assert.Empty(GameHost.Errors(host));
    }

    [Fact]
    public void Without_the_switch_the_preview_button_stays_hidden()
    {
        using HeadlessHost plain = GameHost.Scene("SampleScene");

        Assert.Null(plain.World.Find(Button));
    }
}
