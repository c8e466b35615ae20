/*
 * Checks the per-frame measurements of the render system and their two consumers, the CSV file and
 * the on-screen overlay. Each test installs a RenderSystem in a fresh TestWorld before frames run,
 * and those that need known draw counts build the same small scene with Stage. Figures reach the
 * tests through the written file, the FrameMeasured event, LastFrameStats or the overlay's text.
 * Allocation counting depends on whether anything listens, so the order of subscribing and running
 * frames matters.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class FrameStatsTests
{
    /// <summary>
    /// The expected counts rest on this scene: the sky is one draw, and the light makes the box
    /// draw twice, once for shadow and once for colour. Adding an object here changes the figures
    /// in the tests that use it.
    /// </summary>
    private static void Stage()
    {
        new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("sun").AddComponent<Light>();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0f, 0f, 6f);
        box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box();
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material();
    }

    [Fact]
    public void The_frame_stats_file_has_its_header_and_one_row_per_frame_with_the_draws_of_every_pass()
    {
        using var tw = new TestWorld();
        var system = RenderSystem.Install(tw.World);
        Stage();
        var path = Path.Combine(Path.GetTempPath(), $"frame-stats-{Guid.NewGuid():N}.csv");
        try
        {
            // Disposing the file before it is read matters: the rows are complete and the handle
            // is released by the time ReadAllLines opens the path.
            using (FrameStatsFile.Open(path, system)) tw.Frames(4);
            var lines = File.ReadAllLines(path);
            Assert.Equal(["frame,ms,draws,vertices,alloc_bytes"], lines[..1]);
            Assert.Equal(5, lines.Length);
            int vertices = PrimitiveMeshes.Box().VertexCount;
            for (int i = 1; i <= 4; i++)
            {
                var cells = lines[i].Split(',');
                Assert.Equal(5, cells.Length);
                Assert.Equal(i.ToString(), cells[0]);
                Assert.True(double.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture) >= 0);
                // The sky, the box in the shadow pass and in the colour pass.
                Assert.Equal("3", cells[2]);
                // The box counts once in each of its two passes and the sky adds no vertices, so a
                // box of 24 vertices gives 48.
                Assert.Equal((2 * vertices).ToString(), cells[3]);
                Assert.True(long.Parse(cells[4]) >= 0);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_frame_stats_file_that_cannot_be_created_is_one_error_line_and_the_run_goes_on()
    {
        using var tw = new TestWorld();
        tw.ExpectErrors("[FrameStats] cannot write");
        var system = RenderSystem.Install(tw.World);
        // A path below an ordinary file cannot be created, which makes opening fail without
        // relying on permissions.
        var blocker = Path.GetTempFileName();
        try
        {
            Assert.Null(FrameStatsFile.Open(Path.Combine(blocker, "stats.csv"), system));
            tw.Frames(2);
            // Two frames ran after the failure, so a single entry shows that the error is not
            // repeated per frame.
            Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Message.StartsWith("[FrameStats] cannot write"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>
    /// Allocates a known amount in every update. Storing the array in a static field keeps the
    /// allocation observable and gives the test a lower bound of 100,000 bytes per frame.
    /// </summary>
    private sealed class Allocator : Behaviour
    {
        public const int Bytes = 100_000;
        public static object? Kept;
        protected internal override void Update() => Kept = new byte[Bytes];
    }

    [Fact]
    public void Allocation_is_counted_only_while_something_listens_and_then_in_full_for_every_frame()
    {
        using var tw = new TestWorld();
        var system = RenderSystem.Install(tw.World);
        Stage();
        new GameObject("allocator").AddComponent<Allocator>();
        var overlay = new GameObject("Frame Stats").AddComponent<FrameStatsOverlay>();
        tw.Frames(3);
        // A hidden overlay does not listen, so the process-wide count is never read.
        Assert.Equal(0, system.LastFrameStats.AllocatedBytes);

        var figures = new List<FrameStats>();
        system.FrameMeasured += figures.Add;
        tw.Frames(3);
        // The overlay becomes a second listener halfway through, yet the list must still gain one
        // entry per frame: 3 + 3 = 6.
        overlay.Shown = true;
        tw.Frames(3);
        // The listener's first frame is counted from its drawing; every later one holds its update's array.
        Assert.Equal(6, figures.Count);
        Assert.All(figures.Skip(1), f => Assert.True(f.AllocatedBytes >= Allocator.Bytes, $"frame {f.Frame}: {f.AllocatedBytes} B"));
        Assert.Equal(figures[^1], system.LastFrameStats);
        // The static field would otherwise hold the last array beyond this test.
        Allocator.Kept = null;
    }

    [Fact]
    public void The_overlay_shows_and_hides_its_panel_and_reports_the_frame_when_shown()
    {
        using var tw = new TestWorld();
        RenderSystem.Install(tw.World);
        Stage();
        var overlay = new GameObject("Frame Stats").AddComponent<FrameStatsOverlay>();
        // The argument includes inactive objects, which is needed because the panel starts hidden.
        var panel = overlay.GetComponentInChildren<UIImage>(true)!;
        tw.Frames(3);
        Assert.False(panel.GameObject.ActiveSelf);
        overlay.Shown = true;
        Assert.True(panel.GameObject.ActiveSelf);
        // No frame runs after Shown is set, so the text must already be filled from the frames
        // measured while the panel was hidden.
        Assert.Contains("fps", overlay.Text);
        Assert.Contains("3 draws", overlay.Text);
        Assert.Contains("B/frame alloc", overlay.Text);
        overlay.Shown = false;
        Assert.False(panel.GameObject.ActiveSelf);
        // Hiding switches off the panel's object only, so the overlay component can still be found
        // and shown again.
        Assert.Same(overlay, tw.World.FindObjectOfType<FrameStatsOverlay>());
    }
}
