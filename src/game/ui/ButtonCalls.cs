using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>
/// Lets a scene document say what a button does: the configured calls run on every click of the button
/// on the same object (a button's own click event takes listeners only at run time).
/// </summary>
public class ButtonCalls : Behaviour
{
    public ActionList onClick = new();

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(onClick.Invoke);
        }
    }
}
