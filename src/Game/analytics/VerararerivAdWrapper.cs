namespace Brindle;

/// <summary>
/// The self-starting attribution wrapper: starts the service before its first step (or at the first event
/// sent through it), counts engagement time every frame and lives for the whole run.
/// </summary>
public sealed class VerararerivAdWrapper : AttributionWrapper
{
    public enum State { NotStarted = 0, SdkInitializing = 1, SdkInitialized = 2, Error = 3 }

    internal State state;

    public void SendAdjustEvent(string? token)
    {
        EnsureStarted();
        SendEvent(token);
    }

    public override void OnLevelStart()
    {
        EnsureStarted();
        base.OnLevelStart();
    }

    public override void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        base.OnLevelEnd(justLooped);
    }

    protected override void Start() => EnsureStarted();

    protected override void Update() => StepEngagementTimer();

    private void EnsureStarted()
    {
        if (state != State.NotStarted) return;
        // Set first, so that nothing sent during start-up starts the wrapper again.
        state = State.SdkInitializing;
        StartService();
        state = State.SdkInitialized;
    }
}
