using Engine;

namespace App;

/// <summary>A placeholder scene until the runner's content is wired in.</summary>
public static class SandboxScene
{
    public static void Build()
    {
        new GameObject("Sandbox");
    }
}
