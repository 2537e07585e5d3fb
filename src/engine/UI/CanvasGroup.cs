using Quellmarch.Engine.Core;
using Quellmarch.Engine.Tweening;

namespace Quellmarch.Engine.UI;

/// <summary>Fades, disables or lets the pointer through a whole UI subtree at once.</summary>
public sealed class CanvasGroup : Behaviour, IFadeable
{
    /// <summary>Multiplies the opacity of everything below.</summary>
    public float alpha = 1f;

    /// <summary>When false, selectables below ignore the pointer and the keyboard.</summary>
    public bool interactable = true;

    /// <summary>When false, the pointer passes through everything below.</summary>
    public bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    /// <summary>Whether every enabled group above and on <paramref name="obj"/> lets it be used.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && !g.interactable)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether every enabled group above and on <paramref name="obj"/> lets the pointer hit it.</summary>
    public static bool AllowsRaycasts(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && !g.blocksRaycasts)
            {
                return false;
            }
        }

        return true;
    }
}
