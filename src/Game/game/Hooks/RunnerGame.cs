using Brindle.DadedOdizaz;
using Engine;

namespace Game;

/// <summary>
/// The whole game as a player gets it, and the one place it is put together: the level templates with the
/// crowds and enemies the libraries build for their placements, the runner scene, its sounds, music, mute
/// button, the analytics test kit and the developer tools behind their tap code. The app starts this;
/// tests build the bare <see cref="RunnerScene"/> instead.
/// </summary>
public static class RunnerGame
{
    public static Main Build()
    {
        AnalyticsContent.Register();
        RunnerContent.Register(RunnerContent.LevelsFolder, LevelPlacements.Shipped);
        var main = RunnerScene.Build();
        GameSounds.Create();
        RunnerSoundAndAnalytics.AttachTo(main);
        var ui = main.Transform.Parent?.Find("UI");
        if (ui is not null) SoundToggleButton.AddTo(ui);
        new GameObject("CpiTestKitLauncher").AddComponent<CpiTestKitLauncher>();
        Brindle.DeveloperTools.AttachTo(main);
        return main;
    }
}
