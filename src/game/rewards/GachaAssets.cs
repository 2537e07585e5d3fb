using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// One reward card. Skill-extension cards are authored as documents; skill and attribute cards are built
/// while the game runs. Picking the card invokes <see cref="onGacha"/>.
/// </summary>
public class GachaAssets : DataAsset
{
    public string gachaName = "New Gacha";

    public string description = "Gacha Description";

    public GachaEffectType effectType = GachaEffectType.SkillEnhancement;

    public GachaAttrType attrType = GachaAttrType.Health;

    public float attrNum;

    /// <summary>The skill a skill card teaches, or the one an extension card strengthens (and is filed under).</summary>
    public SkillData? skillData;

    public string? extendScriptName;

    public ActionList onGacha = new();

    public Sprite? skillIcon;

    /// <summary>The numbers the description text quotes after "{0}" (see <see cref="CardFacts"/>); set by whoever builds the card.</summary>
    [RuntimeState]
    public List<string> descriptionFacts = [];
}
