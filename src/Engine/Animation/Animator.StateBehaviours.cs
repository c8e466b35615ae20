namespace Engine;

// State behaviours and per-state speed parameters.
public sealed partial class Animator
{
    private readonly List<(string State, StateMachineBehaviour Behaviour)> _stateBehaviours = new();
    private readonly List<(string State, string Parameter)> _stateSpeedParameters = new();

    /// <summary>Attaches <paramref name="behaviour"/> to the state <paramref name="stateName"/> (template set-up).</summary>
    public void AddStateBehaviour(string stateName, StateMachineBehaviour behaviour) => _stateBehaviours.Add((stateName, behaviour));

    /// <summary>The first attached behaviour of type <typeparamref name="T"/>, whatever its state, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var (_, behaviour) in _stateBehaviours)
            if (behaviour is T found) return found;
        return null;
    }

    /// <summary>
    /// Makes the state <paramref name="stateName"/> play at its speed times the float parameter
    /// <paramref name="parameterName"/> (which reads 0 until it is set).
    /// </summary>
    public void SetStateSpeedParameter(string stateName, string parameterName) => _stateSpeedParameters.Add((stateName, parameterName));

    private float StateSpeedMultiplier(string stateName)
    {
        foreach (var (state, parameter) in _stateSpeedParameters)
            if (state == stateName) return GetFloat(parameter);
        return 1f;
    }

    private void ExitState(string stateName)
    {
        foreach (var (state, behaviour) in _stateBehaviours)
        {
            if (state != stateName) continue;
            try { behaviour.OnStateExit(this, stateName, 0); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
