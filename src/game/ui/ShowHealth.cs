using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Text;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.UI;

/// <summary>The health label: the hero's current over maximum health, "87.5/100".</summary>
public class ShowHealth : Behaviour
{
    public Label? healthText;

    [RuntimeState]
    public Player? player;

    protected override void Start()
    {
        player = World?.FindObjectOfType<Player>();
        if (player is null)
        {
            Log.Error("Player object not found!");
            return;
        }

        UpdateHealthDisplay(player.Health, player.MaxHealth);
    }

    public void UpdateHealthDisplay(float cur, float max)
    {
        if (healthText == null || player == null)
        {
            return;
        }

        healthText.text = NumberFormat.General(cur) + "/" + NumberFormat.General(max);
    }
}
