/*
 * Data asset of plain values and an optional sprite; Touch counts its calls and Pick adds damage
 * to a Mover's count.
 */
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Tests.Content.Types;

public sealed class SkillInfo : DataAsset
{
    public string displayName = "";
    public int damage = 1;
    public float cooldown = 1f;
    public Sprite? icon;

    [Quellmarch.Engine.Core.RuntimeState]
    public int touched;

    public void Touch() => touched++;

    public void Pick(Mover mover) => mover.count += damage;
}
