using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Game.UI;

/// <summary>Diagnostic: says which class it is before its first frame.</summary>
public class ShowType : Behaviour
{
    protected override void Start() => Log.Info(GetType().Name);
}
