namespace Quellmarch.Game.Skills;

/// <summary>Slashes the hit enemy, then the next-nearest enemies around the hero.</summary>
public class SwordSkill : StrikeSkill
{
    private protected override float SearchRadius => 15f;

    private protected override float CopyLifetime => 0.23f;

    private protected override string Sound => "sword";

    private protected override bool CentredOnTarget => false;
}
