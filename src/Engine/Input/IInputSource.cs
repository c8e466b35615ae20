namespace Engine;

/// <summary>Where pointer input comes from: the window, a script, a bot.</summary>
public interface IInputSource
{
    /// <summary>Fills the sample for the frame about to run. <paramref name="frame"/> counts from 1.</summary>
    void Poll(int frame, ref PointerSample sample);
}
