using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Skills;

/// <summary>Blasts the hit enemy, then the next-nearest enemies around it; the dead are spared a second blow.</summary>
public class BoomSkill : StrikeSkill
{
    private protected override float SearchRadius => 50f;

    private protected override float CopyLifetime => 1f;

    private protected override string Sound => "boom";

    private protected override bool CentredOnTarget => true;

    private protected override bool Accepts(Enemy enemy) => !enemy.isDead;
}
