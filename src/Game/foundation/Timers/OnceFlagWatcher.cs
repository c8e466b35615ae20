namespace Utilities;

/// <summary>A rising-edge watcher that reports at most one edge in its life.</summary>
public sealed class OnceFlagWatcher : FlagWatcher
{
    private bool _onceFlagged;

    public OnceFlagWatcher() : base(false, true)
    {
    }

    public override void Watch(bool newFlag)
    {
        if (_onceFlagged)
        {
            _prevFlag = false;
            _currentFlag = false;
            _flagged = false;
            return;
        }
        base.Watch(newFlag);
        _onceFlagged = _flagged;
    }
}
