using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Animation;

/// <summary>
/// The states, transitions and parameters an <see cref="Animator"/> runs; shared by every animator that uses it.
/// Starts in <see cref="defaultState"/>, or the first state when that is empty.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public string defaultState = "";

    public List<AnimatorParameter> parameters = [];

    public List<AnimatorState> states = [];

    public List<AnimatorTransition> transitions = [];

    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState state in states)
        {
            if (string.Equals(state.name, name, StringComparison.Ordinal))
            {
                return state;
            }
        }

        return null;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (AnimatorParameter parameter in parameters)
        {
            if (string.Equals(parameter.name, name, StringComparison.Ordinal))
            {
                return parameter;
            }
        }

        return null;
    }

    public AnimatorState? EntryState => (defaultState.Length > 0 ? FindState(defaultState) : null) ?? (states.Count > 0 ? states[0] : null);
}
