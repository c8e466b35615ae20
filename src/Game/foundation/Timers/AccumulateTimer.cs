using Engine;

namespace Utilities;

/// <summary>A one-shot timer that adds up the time steps it is fed; it fires once the sum passes the duration.</summary>
public sealed class AccumulateTimer
{
    public delegate void Callback();

    private float _elapsedTime = float.NegativeInfinity;
    private bool _isElapsed;
    private float _duration;
    private Callback? _callback;

    public AccumulateTimer(float duration, Callback? cb)
    {
        _duration = duration;
        _callback = cb;
    }

    public bool IsElapsed => _isElapsed;

    public void Begin()
    {
        _elapsedTime = 0f;
        _isElapsed = false;
    }

    /// <summary>Adds <paramref name="dt"/> (a negative value means one fixed time step). Before Begin nothing accumulates.</summary>
    public void Update(float dt)
    {
        if (dt < 0f) dt = Time.FixedDeltaTime;
        _elapsedTime += dt;
        if (_elapsedTime > _duration && !_isElapsed)
        {
            _isElapsed = true;
            _callback?.Invoke();
        }
    }
}
