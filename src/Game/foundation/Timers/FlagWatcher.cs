namespace Utilities;

/// <summary>Edge detector for a flag sampled once per step; an edge is flagged for exactly the one sample that sees it.</summary>
public class FlagWatcher
{
    protected bool _prevFlag;
    protected bool _currentFlag;
    protected bool _flagged;
    protected bool _isOnlyTrue;
    protected bool _initialFlag;

    /// <summary><paramref name="isOnlyTrue"/> reports rising edges only; otherwise any change.</summary>
    public FlagWatcher(bool initialFlag, bool isOnlyTrue)
    {
        _initialFlag = initialFlag;
        _isOnlyTrue = isOnlyTrue;
        _prevFlag = initialFlag;
        _currentFlag = initialFlag;
    }

    public bool IsFlagged => _flagged;
    public bool CurrentFlag => _currentFlag;

    public virtual void Watch(bool newFlag)
    {
        _prevFlag = _currentFlag;
        _currentFlag = newFlag;
        bool changed = newFlag != _prevFlag;
        _flagged = _isOnlyTrue ? newFlag && changed : changed;
    }

    public void Init()
    {
        _flagged = false;
        _prevFlag = _initialFlag;
        _currentFlag = _initialFlag;
    }

    /// <summary>Sets the flag without producing an edge.</summary>
    public void SetValue(bool flag)
    {
        _prevFlag = flag;
        _currentFlag = flag;
        _flagged = false;
    }
}
