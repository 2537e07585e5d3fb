namespace Quellmarch.Engine.UI;

/// <summary>How a selectable shows hover, press, selection and disabled.</summary>
public enum SelectionTransition
{
    None,

    /// <summary>Multiplies the target graphic by one of the <see cref="ColorBlock"/> colours.</summary>
    ColorTint,

    /// <summary>Shows one of the <see cref="SpriteState"/> sprites on the target image.</summary>
    SpriteSwap,
}
