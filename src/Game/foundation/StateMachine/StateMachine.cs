using Engine;

namespace Utilities;

/// <summary>
/// A plain state machine over an enumeration whose zero value means "no state". Every enumerator gets a
/// <see cref="State"/> at construction; clients hang callbacks on those and request changes, deferred to
/// the next <see cref="Step"/> or immediate. There are no transition rules: any state may follow any.
/// </summary>
public sealed class StateMachine<T> where T : struct, Enum
{
    public interface IState
    {
        void Enter();
        void Update();
        void FixedUpdate();
    }

    public sealed class State : IState
    {
        private readonly T _state;

        public State(T state) => _state = state;

        public event Action? OnEnter;
        public event Action? OnLeave;
        public event Action? OnUpdate;
        public event Action? OnFixedUpdate;

        public void Enter() => OnEnter?.Invoke();
        public void Leave() => OnLeave?.Invoke();
        public void Update() => OnUpdate?.Invoke();
        public void FixedUpdate() => OnFixedUpdate?.Invoke();

        public override string ToString() => _state.ToString();
    }

    private static readonly EqualityComparer<T> Comparer = EqualityComparer<T>.Default;

    private readonly Dictionary<T, State> _states = new();
    private T _currentState;
    private T _willNextState;

    public event Action<T, T>? OnBeforeChangeState;
    public event Action? OnAfterChangeState;
    public event Action<T, T>? OnSwitchedState;

    public StateMachine(T initialState)
    {
        var values = Enum.GetValues<T>();
        Array.Sort(values);
        foreach (var value in values) CreateState(value);
        _currentState = initialState;
    }

    public T CurrentState => _currentState;

    /// <summary>The pending request; the zero value means nothing is pending.</summary>
    public T WillNextState => _willNextState;

    public State CreateState(T s)
    {
        var state = new State(s);
        _states.Add(s, state);
        return state;
    }

    public State? GetState(T s)
    {
        if (_states.TryGetValue(s, out var state)) return state;
        Log.Error("invalid state");
        return null;
    }

    public void ChangeState(T s, bool isImmediately)
    {
        _willNextState = s;
        if (isImmediately) SwitchState();
    }

    public void Step() => SwitchStateIfNeeded();

    public void Update() => _states[_currentState].Update();

    public void FixedUpdate() => _states[_currentState].FixedUpdate();

    public bool EqualsCurrentState(T s) => Comparer.Equals(s, _currentState);

    private void SwitchStateIfNeeded()
    {
        if (!Comparer.Equals(_willNextState, default)) SwitchState();
    }

    // The pending value is cleared before the enter actions run, so an enter action may request the next
    // state: deferred, it waits for the next Step; immediate, it nests a whole switch inside this one.
    private void SwitchState()
    {
        var previous = _currentState;
        OnBeforeChangeState?.Invoke(previous, _willNextState);
        _states[previous].Leave();
        _currentState = _willNextState;
        _willNextState = default;
        OnSwitchedState?.Invoke(previous, _currentState);
        _states[_currentState].Enter();
        OnAfterChangeState?.Invoke();
    }
}
