using Quellmarch.Engine.Core;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Skills;

/// <summary>The component on a skill's effect template that performs the skill when it fires.</summary>
public interface ISkillExecutor
{
    void Init(Transform caster, Transform target, Player player, SkillData skillData);
}
