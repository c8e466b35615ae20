/*
 * Checks that a resource loader returning null is called once, warned about once and not called
 * again until its path is registered anew.
 */
using Xunit;

namespace Engine.Tests.Storage;

public sealed class ResourcesTests
{
    [Fact]
    public void A_load_that_failed_is_reported_once_and_tried_again_only_after_registering_anew()
    {
        Log.ConsoleEnabled = false;
        Log.ClearCapture();
        // Registrations are shared through a static class, so a unique path keeps this test apart
        // from others.
        string path = "Tests/Missing-" + Guid.NewGuid().ToString("N");
        int calls = 0;
        Resources.Register(path, () => { calls++; return null; });

        for (int i = 0; i < 3; i++) Assert.Null(Resources.Load<object>(path));
        Assert.Equal(1, calls);
        Assert.Equal(1, Log.Messages(LogLevel.Warning).Count(m => m == "[Resources.Load] nothing loaded from " + path));

        // Registering again clears the remembered failure, so the loader runs a second time.
        Resources.Register(path, () => { calls++; return "found"; });
        Assert.Equal("found", Resources.Load<string>(path));
        Assert.Equal(2, calls);
    }
}
