using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Randomness;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// The reward catalogue: skill cards, attribute cards and skill-extension cards, built once when the game
/// scene starts, and the draw of up to three of them for one offer.
/// </summary>
public class GachaUtils : Behaviour
{
    private const string HealingAura = "治疗光环";
    private const int OfferSize = 3;

    public Player? player;

    [Serialized]
    private SceneObject? resultWindow;

    private List<GachaAssets> _allSkillAssets = [];
    private List<GachaAssets> _allSkillExtendsAssets = [];
    private List<GachaAssets> _attrAssets = [];
    private Dictionary<string, List<GachaAssets>> _gachaAssetsCache = [];

    /// <summary>The scene object carrying the result window.</summary>
    internal SceneObject? ResultWindow
    {
        get => resultWindow;
        set => resultWindow = value;
    }

    internal IReadOnlyList<GachaAssets> SkillCards => _allSkillAssets;

    internal IReadOnlyList<GachaAssets> AttributeCards => _attrAssets;

    internal IReadOnlyDictionary<string, List<GachaAssets>> ExtensionsBySkill => _gachaAssetsCache;

    /// <summary>Whether an offer of that kind would show any card.</summary>
    public bool CanOffer(GachaType kind) =>
        kind == GachaType.skill ? _allSkillAssets.Count > 0 : AttrAndExtendsCandidates().Count > 0;

    public void showSkill()
    {
        if (_allSkillAssets.Count > 0)
        {
            Show(GetRandomElements(_allSkillAssets, OfferSize));
        }
    }

    public void showAttrAndExtends()
    {
        List<GachaAssets> candidates = AttrAndExtendsCandidates();
        if (candidates.Count > 0)
        {
            Show(GetRandomElements(candidates, OfferSize));
        }
    }

    /// <summary>One card per skill definition, except the healing aura, which is never offered.</summary>
    public List<GachaAssets> GetAllSkillAssets()
    {
        var cards = new List<GachaAssets>();
        foreach (SkillData skill in Resources.LoadAll<SkillData>("SkillsAssets"))
        {
            if (skill.skillName == HealingAura)
            {
                continue;
            }

            var card = new GachaAssets
            {
                gachaName = skill.skillName,
                description = skill.description,
                skillIcon = skill.skillIcon,
                effectType = GachaEffectType.learnSkill,
                skillData = skill,
                descriptionFacts = CardFacts.Skill(skill),
            };
            card.onGacha.AddListener(() => AddSkill(skill));
            cards.Add(card);
        }

        return cards;
    }

    public List<GachaAssets> GenerateGachaAssets() => AttributeEffectManager.Instance?.GenerateGachaAssets(player) ?? [];

    public void AddSkill(SkillData skillData)
    {
        if (player == null)
        {
            Log.Error("未找到玩家属性组件！");
            return;
        }

        player!.LearnSkill(skillData);
    }

    /// <summary>
    /// Up to <paramref name="num"/> entries drawn without replacement by a freshly seeded generator, in the
    /// order drawn; the caller's list is left as it was.
    /// </summary>
    internal static List<T> GetRandomElements<T>(List<T>? list, int num)
    {
        if (list is null || list.Count == 0)
        {
            return [];
        }

        var pool = new List<T>(list);
        var result = new List<T>(Math.Min(Math.Max(num, 0), pool.Count));
        Random rng = GameRandom.CreateGeneral();
        for (int n = 0; n < num && pool.Count > 0; n++)
        {
            int i = rng.Next(0, pool.Count);
            result.Add(pool[i]);
            pool.RemoveAt(i);
        }

        return result;
    }

    /// <summary>Extension cards take the icon of the skill they extend; anything else in the folder is skipped.</summary>
    internal List<GachaAssets> GetAllExtendsSkillAssets()
    {
        var cards = new List<GachaAssets>();
        foreach (DataAsset asset in Resources.LoadAll<DataAsset>("NewGachaAssets/Normal"))
        {
            if (asset is not GachaAssets card)
            {
                continue;
            }

            if (card.skillData is null)
            {
                Log.Warning($"Skill-extension card {card.Path} names no skill; it is not offered.");
                continue;
            }

            card.skillIcon = card.skillData.skillIcon;
            cards.Add(card);
        }

        return cards;
    }

    internal List<string> GetPlayerSkillIds()
    {
        Player? hero = World?.FindObjectOfType<Player>();
        return hero is null ? [] : [.. hero.Skills.Keys];
    }

    // Built on creation rather than at the first frame: the wave director announces wave 1 in its own
    // first-frame step, and the offer must find the catalogue ready whichever of the two runs first.
    protected override void Awake()
    {
        _allSkillAssets = GetAllSkillAssets();
        _allSkillExtendsAssets = GetAllExtendsSkillAssets();
        _attrAssets = GenerateGachaAssets();
        _gachaAssetsCache = [];
        foreach (GachaAssets card in _allSkillExtendsAssets)
        {
            string id = card.skillData!.SkillID;
            if (!_gachaAssetsCache.TryGetValue(id, out List<GachaAssets>? filed))
            {
                filed = [];
                _gachaAssetsCache[id] = filed;
            }

            filed.Add(card);
        }
    }

    // The attribute cards, then the extensions of each skill the hero has, in the hero's order.
    private List<GachaAssets> AttrAndExtendsCandidates()
    {
        var candidates = new List<GachaAssets>(_attrAssets);
        foreach (string id in GetPlayerSkillIds())
        {
            if (_gachaAssetsCache.TryGetValue(id, out List<GachaAssets>? extensions))
            {
                candidates.AddRange(extensions);
            }
        }

        return candidates;
    }

    private void Show(List<GachaAssets> offer)
    {
        GachaResultWindow? window = resultWindow == null ? null : resultWindow!.GetComponent<GachaResultWindow>();
        if (window is null)
        {
            Log.Error("The reward window is not assigned to GachaUtils.");
            return;
        }

        window.ShowResults(offer);
    }
}
