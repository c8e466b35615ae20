/*
 * Exercises a type-keyed service registry and the singleton component base its locator rests on,
 * inside a small engine world. The constructor adds a locator to a fresh object and empties the
 * registry; the tests register, resolve or destroy things and then read back the result and often
 * the captured log. The entries are shared between locators instead of belonging to one, so they
 * would leak from test to test without the clearing in both the constructor and Dispose.
 */
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class RegistryTests : IDisposable
{
    private class Service
    {
        public string Name = "";
    }

    private sealed class DerivedService : Service
    {
    }

    private sealed class Solo : SingletonComponent<Solo>
    {
    }

    private readonly FoundationWorld _world = new();
    private readonly ServiceLocator _locator;

    public RegistryTests()
    {
        _locator = new GameObject("Services").AddComponent<ServiceLocator>();
        _locator.Clear();
    }

    public void Dispose()
    {
        // Clearing comes first, while the world that holds the locator still exists.
        _locator.Clear();
        _world.Dispose();
    }

    [Theory]
    [InlineData(false, "a", 1)]
    [InlineData(true, "b", 0)]
    public void Second_registration_under_a_type_is_kept_only_with_override(bool allowOverride, string resolved, int warnings)
    {
        // With override off, "b" is refused with one warning and "a" stays. With it on, "b"
        // replaces "a", and Repeat with a count of 0 makes the same log check demand silence.
        _locator.Register<Service>(new Service { Name = "a" }, false);
        _locator.Register<Service>(new Service { Name = "b" }, allowOverride);

        Assert.Equal(resolved, _locator.Resolve<Service>()!.Name);
        var expected = Enumerable.Repeat("[ServiceLocator.Register] exists key", warnings);
        Assert.Equal(expected, Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_key_is_the_registration_type_not_the_objects_own_type()
    {
        var derived = new DerivedService();
        _locator.Register<Service>(derived, false);

        Assert.Null(_locator.Resolve<DerivedService>());
        Assert.Same(derived, _locator.Resolve<Service>());
    }

    [Fact]
    public void Resolving_a_missing_or_mistyped_entry_gives_null_silently()
    {
        // Register accepts a string under the Service key, so the mismatch only shows on Resolve,
        // which must give null instead of throwing a cast error.
        _locator.Register<Service>("not a service", false);

        Assert.Null(_locator.Resolve<Service>());
        Assert.Null(_locator.Resolve<DerivedService>());
        Assert.Empty(Log.Captured);
    }

    [Fact]
    public void Remove_and_clear_empty_the_registry_for_every_locator()
    {
        _locator.Register<Service>(new Service(), false);
        _locator.Register<string>("text", false);

        _locator.Remove<Service>();
        // The second Remove meets a key that is already gone and must not throw.
        _locator.Remove<Service>();
        Assert.Null(_locator.Resolve<Service>());
        Assert.Equal("text", SingletonComponent<ServiceLocator>.Instance!.Resolve<string>());

        _locator.Clear();
        Assert.Null(_locator.Resolve<string>());
    }

    [Fact]
    public void Singleton_is_found_lazily_and_searched_again_after_its_object_is_destroyed()
    {
        Assert.Null(Solo.Instance);

        var first = new GameObject("First").AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);

        // Destruction takes effect when the frame runs, so Instance is read again only after one
        // frame.
        EngineObject.Destroy(first.GameObject);
        _world.Frames(1);
        Assert.Null(Solo.Instance);

        var second = new GameObject("Second").AddComponent<Solo>();
        Assert.Same(second, Solo.Instance);
        _world.AssertNoErrors();
    }

    [Fact]
    public void Duplicate_singleton_logs_an_error_and_is_destroyed_at_the_end_of_the_frame()
    {
        _world.ExpectErrors("[SingletonComponent.Awake]");
        var first = new GameObject("First").AddComponent<Solo>();
        var duplicateObject = new GameObject("Duplicate");
        var duplicate = duplicateObject.AddComponent<Solo>();

        Assert.Equal(new[] { "[SingletonComponent.Awake] exists singleton instance" }, Log.Messages(LogLevel.Error));
        // The variable is never reassigned, yet it compares equal to null after the frame: the
        // engine's own equality operator is what reports destruction, so a plain reference check
        // would not do here.
        Assert.True(duplicate != null);
        _world.Frames(1);

        Assert.True(duplicate == null);
        // Only the surplus component goes; the object carrying it survives.
        Assert.True(duplicateObject != null);
        Assert.Same(first, Solo.Instance);
    }

    [Fact]
    public void Second_service_locator_is_a_duplicate_but_shares_the_registry()
    {
        _world.ExpectErrors("[SingletonComponent.Awake]");
        _locator.Register<string>("shared", false);

        var extra = new GameObject("More Services").AddComponent<ServiceLocator>();

        Assert.Equal(new[] { "[SingletonComponent.Awake] exists singleton instance" }, Log.Messages(LogLevel.Error));
        // The value went in through the first locator and comes out through the second, so the
        // storage is not per instance.
        Assert.Equal("shared", extra.Resolve<string>());
        Assert.Same(_locator, SingletonComponent<ServiceLocator>.Instance);
    }
}
