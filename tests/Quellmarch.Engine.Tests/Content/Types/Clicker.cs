/*
 * Component with a plain action list and one typed for Mover.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

public sealed class Clicker : Component
{
    public ActionList onClick = new();
    public ActionList<Mover> onPick = new();
}
