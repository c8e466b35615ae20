/*
 * Plays the last level twice, once on a ReadingBackend and once on a HeadlessBackend, and requires
 * the same RenderStats for each frame. Both runs use the same stored level, bot and step length,
 * so a difference points at the backend. The data folder and the attribution client are shared by
 * the whole process, so they are set up before the test and put back after it.
 */
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Hooks;

public sealed class CountedFrameTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "counted-frame-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldData = DataFolder.Path;

    public CountedFrameTests()
    {
        DataFolder.Path = _data;
        Brindle.DadedOdizaz.Services.AttributionClient.Reset();
    }

    public void Dispose()
    {
        Brindle.DadedOdizaz.Services.AttributionClient.Reset();
        DataFolder.Path = _oldData;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_headless_frame_of_the_last_level_counts_what_a_drawing_backend_is_handed()
    {
        // Crowds, voxel enemies breaking apart, trails and bursts: a counted frame leaves out their instance
        // rows, part rows and draw order, and every figure must still match frame by frame.
        Assert.Equal(Play(new ReadingBackend()), Play(new HeadlessBackend()));

        List<RenderStats> Play(IRenderBackend backend)
        {
            using var w = new TestWorld();
            var system = RenderSystem.Install(w.World, backend);
            // Index 7 is the eighth and last level, and it must be stored before Build starts the
            // game.
            Prefs.SetString(SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":7}");
            w.World.Input.Source = new AutoplayBot();
            RunnerContent.Register();
            RunnerGame.Build();
            var frames = new List<RenderStats>();
            bool crowds = false, opened = false;
            // 1950 steps of 1/60 second are 32.5 seconds of play.
            for (int i = 0; i < 1950; i++)
            {
                w.World.Step(1f / 60f);
                frames.Add(system.LastFrame);
                // The scene searches run on every thirtieth frame only, and one sighting is enough
                // to set a flag.
                if (i % 30 != 0) continue;
                crowds |= w.World.FindObjectsOfType<CrowdManager>().Any(c => c.GetComponentsInChildren<CrowdCharacter>().Length > 0);
                opened |= w.World.FindObjectsOfType<MergedVoxelParts>().Any(m => !m.IsSealed);
            }
            // Without this, two runs that met no crowd and no opened voxel enemy could agree and
            // prove little.
            Assert.True(crowds && opened);
            w.AssertNoErrors();
            return frames;
        }
    }
}
