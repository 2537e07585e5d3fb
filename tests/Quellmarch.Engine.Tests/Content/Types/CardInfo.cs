/*
 * Data asset that pairs a title with a list of actions.
 */
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Tests.Content.Types;

public sealed class CardInfo : DataAsset
{
    public string title = "";
    public ActionList onGacha = new();
}
