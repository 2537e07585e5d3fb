/*
 * Looks up the current world's Player on each call and hands it the amount through one of its
 * Modify methods; without a player it logs an error and changes nothing.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Rewards;

/// <summary>Raises one of the scene's hero's statistics by an amount.</summary>
public class GachaAttrPrefab : Behaviour
{
    public void ApplyAttributeModification(GachaAttrType attrType, float attrNum)
    {
        // Searched anew each time, so no reference to a departed scene's hero is kept.
        if (World.Current?.FindObjectOfType<Player>() is not { } player)
        {
            Log.Error("未找到玩家属性组件！");
            return;
        }

        switch (attrType)
        {
            case GachaAttrType.Health:
                player.ModifyMaxHealth(attrNum);
                break;
            case GachaAttrType.AttackSpeed:
            case GachaAttrType.AttackPower:
                player.ModifyBaseAttack(attrNum);
                break;
        }

        Log.Info("玩家属性已修改");
    }
}
