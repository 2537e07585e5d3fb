using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Game.UI;

/// <summary>
/// Gives the animator on the same object two states, "Idle" and "Walk", switched by the bool "IsMoving".
/// Scene documents name sprite sheets but cannot hold a whole animator controller, so it is built here.
/// </summary>
public class IdleWalkAnimation : Behaviour
{
    public const string MovingParameter = "IsMoving";

    public SpriteSheet? idle;
    public SpriteSheet? walk;
    public float idleFrameRate = 6f;
    public float walkFrameRate = 10f;

    protected override void Awake()
    {
        if (GetComponent<Animator>() is not { controller: null } animator)
        {
            return;
        }

        var controller = new AnimatorController { defaultState = "Idle" };
        controller.parameters.Add(new AnimatorParameter { name = MovingParameter, type = AnimatorParameterType.Bool });
        controller.states.Add(new AnimatorState { name = "Idle", clip = new AnimationClip { name = "idle", sheet = idle, frameRate = idleFrameRate } });
        controller.states.Add(new AnimatorState { name = "Walk", clip = new AnimationClip { name = "walk", sheet = walk, frameRate = walkFrameRate } });
        controller.transitions.Add(When("Idle", "Walk", AnimatorConditionMode.If));
        controller.transitions.Add(When("Walk", "Idle", AnimatorConditionMode.IfNot));
        animator.controller = controller;
    }

    private static AnimatorTransition When(string from, string to, AnimatorConditionMode mode)
    {
        var transition = new AnimatorTransition { from = from, to = to };
        transition.conditions.Add(new AnimatorCondition { parameter = MovingParameter, mode = mode });
        return transition;
    }
}
