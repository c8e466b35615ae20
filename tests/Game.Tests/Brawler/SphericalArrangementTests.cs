/*
 * Checks a controller that places a target on a sphere around the world origin from a polar angle,
 * an elevation and a radius, and the two updaters that move those angles over time. Rig builds a
 * controller without updaters; WithUpdater puts one on the same object and passes it in the
 * controller's list. Tests of placement call UpdateTransform or step frames, and tests of the
 * drawn orbit call OnEdited and read the line renderer. Angles are in degrees except in
 * SphericalToCartesian, which takes radians.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Brawler;

public class SphericalArrangementTests
{
    /// <summary>
    /// The list of behaviours is empty, so the angles change only when a test sets them.
    /// </summary>
    private static (SphericalArrangementController Controller, Transform Target) Rig(float polar, float elevation, float radius)
    {
        var target = new GameObject("target").Transform;
        var go = new GameObject("rig");
        go.SetActive(false);
        var controller = go.AddComponent<SphericalArrangementController>();
        controller.Configure(target, polar, elevation, radius, new List<SphericalArrangementBehaviours>());
        go.SetActive(true);
        return (controller, target);
    }

    [Fact]
    public void Polar_and_elevation_zero_place_the_target_on_the_positive_x_axis_facing_outwards_with_up_as_up()
    {
        using var w = new BrawlerWorld();
        var (controller, target) = Rig(0f, 0f, 2f);

        controller.UpdateTransform();

        Near.Equal(new Vector3(2f, 0f, 0f), target.Position);
        Near.Equal(new Vector3(1f, 0f, 0f), target.Forward);
        Near.Equal(new Vector3(0f, 1f, 0f), target.Up);
    }

    /// <summary>
    /// With radius 3, polar 90 points along +z and elevation 90 along +y. At polar 180 and
    /// elevation 45, x = -3 * cos 45 = -2.1213 and y = 3 * sin 45 = 2.1213.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 0f, 3f)]
    [InlineData(0f, 90f, 0f, 3f, 0f)]
    [InlineData(180f, 45f, -2.1213f, 2.1213f, 0f)]
    // Past a full turn the placement is the same as within it.
    [InlineData(450f, 0f, 0f, 0f, 3f)]
    public void The_target_sits_on_the_sphere_around_the_world_origin_and_looks_away_from_it(float polar, float elevation, float x, float y, float z)
    {
        using var w = new BrawlerWorld();
        var (controller, target) = Rig(polar, elevation, 3f);
        // Moving the controller away shows that its own position has no part in the result: the
        // sphere stays centred on the origin.
        controller.Transform.Position = new Vector3(10f, 10f, 10f);

        controller.UpdateTransform();

        Near.Equal(new Vector3(x, y, z), target.Position);
        // Because the centre is the origin, the normalised position is also the outward direction.
        Near.Equal(Vector3.Normalize(target.Position), target.Forward);
    }

    [Fact]
    public void Auto_update_places_the_target_every_fixed_step_unless_it_is_switched_off()
    {
        using var w = new BrawlerWorld();
        var (controller, target) = Rig(0f, 0f, 1f);
        w.Frames(1);
        Near.Equal(new Vector3(1f, 0f, 0f), target.Position);

        controller.EnabledAutoUpdateTransform(false);
        // The new angle is stored while automatic placement is off, but the target stays at polar
        // 0 for all three frames. It moves to polar 90, on the z axis, only once placement is
        // switched on again.
        controller.SetPolar(90f);
        w.Frames(3);
        Near.Equal(new Vector3(1f, 0f, 0f), target.Position);

        controller.EnabledAutoUpdateTransform(true);
        w.Frames(1);
        Near.Equal(new Vector3(0f, 0f, 1f), target.Position);
    }

    /// <summary>
    /// The columns are name, then from, to and delta for polar and for elevation, then the cap and
    /// the expected count. Equal ends with a non-zero delta mean a full turn: 360 / 5 + 1 = 73
    /// points, or 360 / 10 + 1 = 37. Equal ends with a zero delta give one point. A range of 10 at
    /// 0.5 gives 10 / 0.5 + 1 = 21. The cap cuts 73 down to 10, and a cap of 0 still leaves one
    /// point.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, int, int> OrbitCases => new()
    {
        // A linear updater at 1 degree per step: every 5 degrees from 0 to 360 inclusive.
        { "full polar circle", 0f, 0f, 5f, 0f, 0f, 0f, 360, 73 },
        // A ping-pong updater with both ranges 10: 0.5 degrees apart in both angles.
        { "both ranges of ten", 0f, 10f, 0.5f, 0f, 10f, 0.5f, 360, 21 },
        { "nothing moves", 30f, 30f, 0f, 10f, 10f, 0f, 360, 1 },
        { "full elevation circle", 0f, 0f, 0f, 0f, 0f, 10f, 360, 37 },
        { "capped", 0f, 0f, 5f, 0f, 0f, 0f, 10, 10 },
        { "cap below one", 0f, 0f, 5f, 0f, 0f, 0f, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(OrbitCases))]
    public void Orbit_positions_count_the_steps_of_the_sweep(string name, float fromPolar, float toPolar, float deltaPolar,
        float fromElevation, float toElevation, float deltaElevation, int max, int expected)
    {
        using var w = new BrawlerWorld();
        var (controller, _) = Rig(0f, 0f, 2f);

        var points = controller.GetOrbitPositions(fromPolar, toPolar, deltaPolar, fromElevation, toElevation, deltaElevation, max, false);

        // Written as a plain condition so that the failure message can carry the name of the case.
        Assert.True(expected == points.Count, $"{name}: {points.Count} points");
        Assert.All(points, p => Assert.Equal(2f, p.Length(), 3));
        // The sweep includes its starting angles as the first point.
        Near.Equal(SphericalArrangementController.SphericalToCartesian(2f, fromPolar * MathEx.Deg2Rad, fromElevation * MathEx.Deg2Rad), points[0]);
    }

    [Fact]
    public void A_ping_pong_sweep_spaces_its_points_half_a_degree_apart_in_both_angles()
    {
        using var w = new BrawlerWorld();
        var (controller, _) = Rig(0f, 0f, 1f);

        var points = controller.GetOrbitPositions(20f, 30f, 0.5f, 5f, 15f, 0.5f, 360, false);

        // Both angles advance together with the index: point 0 is at (20, 5) and point 20 at (30,
        // 15).
        for (int i = 0; i < points.Count; i++)
            Near.Equal(SphericalArrangementController.SphericalToCartesian(1f, (20f + 0.5f * i) * MathEx.Deg2Rad,
                (5f + 0.5f * i) * MathEx.Deg2Rad), points[i], 1e-4f);
    }

    /// <summary>
    /// The updater is configured before the controller receives it and before the object is
    /// activated, so no step runs with unset speeds or ranges. The radius is fixed at 1.
    /// </summary>
    private static (SphericalArrangementController Controller, T Updater) WithUpdater<T>(float polar, float elevation, Action<T> configure)
        where T : SphericalArrangementBehaviours, new()
    {
        var go = new GameObject("rig");
        go.SetActive(false);
        var controller = go.AddComponent<SphericalArrangementController>();
        var updater = go.AddComponent<T>();
        configure(updater);
        controller.Configure(new GameObject("target").Transform, polar, elevation, 1f, new List<SphericalArrangementBehaviours> { updater });
        go.SetActive(true);
        return (controller, updater);
    }

    [Fact]
    public void A_linear_updater_adds_its_speeds_every_fixed_step_without_wrapping()
    {
        using var w = new BrawlerWorld();
        // Ten steps give 350 + 10 * 2 = 370 and 10 - 10 * 0.5 = 5. The polar angle is left at 370
        // rather than brought back to 10.
        var (controller, _) = WithUpdater<SphericalArrangementLinearUpdater>(350f, 10f, u => u.Configure(2f, -0.5f));

        w.Frames(10);

        Assert.Equal(370f, controller.Polar, 3);
        Assert.Equal(5f, controller.Elevation, 3);
    }

    /// <summary>
    /// A speed of 1 in either direction gives points 5 degrees apart, hence 73. At the same ratio a
    /// speed of 0.1 would need 360 / 0.5 + 1 = 721 points, so the count stops at 360. Without any
    /// speed only the current place is drawn.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 73)]
    [InlineData(-1f, 0f, 73)]
    [InlineData(0f, 0f, 1)]
    [InlineData(0.1f, 0f, 360)]
    public void A_linear_updater_draws_the_full_orbit_ahead_of_the_target(float polarSpeed, float elevationSpeed, int expected)
    {
        using var w = new BrawlerWorld();
        LineRenderer? line = null;
        // The renderer has to sit on the updater's object, which exists only inside WithUpdater,
        // so the callback creates it and hands it out through the captured variable.
        var (controller, _) = WithUpdater<SphericalArrangementLinearUpdater>(0f, 0f,
            u => u.Configure(polarSpeed, elevationSpeed, line = u.GameObject.AddComponent<LineRenderer>()));

        controller.OnEdited();

        Assert.Equal(expected, line!.PositionCount);
        // The orbit starts at the current angles, both 0 here, which is (1, 0, 0) on the unit
        // sphere.
        Near.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(0));
    }

    /// <summary>
    /// The swing goes out in the first half of the period and back in the second: 0.2 s gives 0.2 *
    /// 2 * 10 = 4, and 0.8 s gives (1 - 0.8) * 2 * 10 = 4. With an offset of 0.5, 0.2 s counts as
    /// 0.7 and gives (1 - 0.7) * 2 * 10 = 6.
    /// </summary>
    public static TheoryData<float, float, float, float> PingPongCases => new()
    {
        // Fixed-step time into the one-second cycle, phase offset, expected polar and elevation swing (of 10).
        { 0.2f, 0f, 4f, 4f },
        { 0.5f, 0f, 10f, 10f },
        { 0.8f, 0f, 4f, 4f },
        // A half-cycle offset starts the polar swing at its far end; the elevation has no phase.
        { 0.2f, 0.5f, 6f, 4f },
        { 0.1f, 0.5f, 8f, 2f },
    };

    /// <summary>Ten degrees each way over one second on both angles, from the given starting offsets.</summary>
    private static SphericalArrangementPingPongUpdaterSettings Swing(AnimationCurve curve, float polarOffset, float elevationOffset) => new()
    {
        MovePolarRange = 10f,
        PolarCurve = curve,
        PolarPeriod = 1f,
        InitialPolarOffset = polarOffset,
        MoveElevationRange = 10f,
        ElevationCurve = curve,
        ElevationPeriod = 1f,
        InitialElevationOffset = elevationOffset,
    };

    [Theory]
    [MemberData(nameof(PingPongCases))]
    public void A_ping_pong_updater_swings_from_the_starting_angles_and_back_once_per_period(float seconds, float offset, float polarSwing, float elevationSwing)
    {
        using var w = new BrawlerWorld();
        var linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Every case passes 0.5 as the elevation offset, while the expected elevation follows time
        // alone: after 0.2 s it has swung 4 degrees, not 6.
        var (controller, _) = WithUpdater<SphericalArrangementPingPongUpdater>(30f, 20f,
            u => u.Configure(Swing(linear, offset, 0.5f)));

        w.Seconds(seconds);

        // The swing is added to the angle the controller was configured with, so 4 degrees from 30
        // reads 34.
        Assert.Equal(30f + polarSwing, controller.Polar, 1);
        Assert.Equal(20f + elevationSwing, controller.Elevation, 1);
    }

    [Fact]
    public void A_ping_pong_updater_draws_its_sweep_as_twenty_one_points_for_ranges_of_ten()
    {
        using var w = new BrawlerWorld();
        var linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        LineRenderer? line = null;
        // The settings are copied with a line renderer added, again created inside the callback
        // because it belongs on the updater's object.
        var (controller, _) = WithUpdater<SphericalArrangementPingPongUpdater>(0f, 0f,
            u => u.Configure(Swing(linear, 0f, 0f) with { OrbitLineRenderer = line = u.GameObject.AddComponent<LineRenderer>() }));

        controller.OnEdited();

        Assert.Equal(21, line!.PositionCount);
    }
}
