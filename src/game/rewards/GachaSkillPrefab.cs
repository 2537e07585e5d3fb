using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// Teaches the scene's hero a skill; an extension card's action list can name <see cref="AddSkill"/>.
/// Such calls run on the component of a template in place, so the hero is looked up in the current world.
/// </summary>
public class GachaSkillPrefab : Behaviour
{
    public void AddSkill(SkillData skillData)
    {
        if (World.Current?.FindObjectOfType<Player>() is not { } player)
        {
            Log.Error("未找到玩家属性组件！");
            return;
        }

        player.LearnSkill(skillData);
        Log.Info("玩家属性已修改");
    }
}
