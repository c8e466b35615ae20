namespace Engine;

/// <summary>
/// Sits on the real camera's object. After every frame's updates it picks the live virtual camera of its
/// world (highest priority, then the one enabled last), runs that camera's pipeline on the scaled frame
/// time and copies the result onto its own transform. Only the live camera is updated; a camera that
/// becomes live starts from its goals without damping.
/// </summary>
public sealed class VirtualCameraBrain : Behaviour
{
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    protected internal override void LateUpdate()
    {
        var live = PickLive();
        if (live is null)
        {
            ActiveVirtualCamera = null;
            return;
        }
        if (!ReferenceEquals(live, ActiveVirtualCamera)) live.PreviousStateIsValid = false;
        ActiveVirtualCamera = live;
        live.UpdateCameraState(Time.DeltaTime);
        var state = live.State;
        Transform.SetPositionAndRotation(state.RawPosition, state.RawOrientation);
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        var all = VirtualCamera.EnabledIn(GameObject.World!);
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed) continue;
            if (best is null || c.Priority >= best.Priority) best = c;
        }
        return best;
    }
}
