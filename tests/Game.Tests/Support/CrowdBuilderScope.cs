namespace Game.Tests.Support;

/// <summary>
/// Lets the level templates built inside it carry their crowds, and only them: the crowd's registration
/// sets the runner's process-wide crowd hook, and the enemy hook another test may have left set is taken
/// off. Both are put back afterwards, so other tests build their levels as before.
/// </summary>
public sealed class CrowdBuilderScope : IDisposable
{
    private readonly Action<Engine.Transform, LevelFile.Crowd>? _crowdBuilder = RunnerContent.CrowdBuilder;
    private readonly Action<Engine.Transform, LevelFile.Enemy>? _enemyBuilder = RunnerContent.EnemyBuilder;

    public CrowdBuilderScope()
    {
        CrowdContent.Register();
        RunnerContent.EnemyBuilder = null;
    }

    public void Dispose()
    {
        RunnerContent.CrowdBuilder = _crowdBuilder;
        RunnerContent.EnemyBuilder = _enemyBuilder;
    }
}
