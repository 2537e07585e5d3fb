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

    private const int KeptTexts = 512;

    // Healing zones report the hero's health every frame, mostly unchanged: the same text is not written again.
    private float shownCurrent = float.NaN;
    private float shownMax = float.NaN;
    private string? shownText;

    // Health moves among a few hundred values in a fight (whole hits, whole regeneration): each text is made once.
    private readonly Dictionary<(float, float), string> texts = [];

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

        if (cur.Equals(shownCurrent) && max.Equals(shownMax) && ReferenceEquals(healthText.text, shownText))
        {
            return;
        }

        shownCurrent = cur;
        shownMax = max;
        if (!texts.TryGetValue((cur, max), out string? text))
        {
            if (texts.Count >= KeptTexts)
            {
                texts.Clear();
            }

            text = NumberFormat.General(cur) + "/" + NumberFormat.General(max);
            texts.Add((cur, max), text);
        }

        shownText = text;
        healthText.text = text;
    }
}
