namespace Game;

/// <summary>A computer-driven controller.</summary>
public interface IAIController
{
    void Initialize();

    void ManualFixedUpdate();
}
