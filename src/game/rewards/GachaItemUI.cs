/*
 * Copies a card's name and icon into whichever widgets are assigned, skipping a missing one; a
 * card without an icon sets the image's sprite to null.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Rewards;

/// <summary>A card view that shows a card's name and icon.</summary>
public class GachaItemUI : Behaviour
{
    [Serialized]
    private Image? iconImage;

    [Serialized]
    private Label? nameText;

    public void Initialize(GachaAssets asset)
    {
        if (nameText is not null)
        {
            nameText.text = asset.gachaName;
        }

        if (iconImage is not null)
        {
            iconImage.sprite = asset.skillIcon;
        }
    }
}
