/*
 * Turns the arrangement by adding fixed polar and elevation amounts on each fixed update, and
 * rebuilds the orbit line from the controller's current angles with steps scaled from those same
 * amounts.
 */
using System.Numerics;

namespace Game;

/// <summary>Turns the arrangement's two angles at constant speeds, in degrees per fixed step.</summary>
public sealed class SphericalArrangementLinearUpdater : SphericalArrangementBehaviours
{
    private float _movePolarSpeed;
    private float _moveElevationSpeed;
    private int _orbitLineMaxPositions = 360;
    private float _orbitLineStepMultiplier = 5f;
    private readonly List<Vector3> _orbitLine = new();

    /// <summary>The orbit ahead of the target, as last drawn.</summary>
    public IReadOnlyList<Vector3> OrbitLine => _orbitLine;

    /// <summary>Template set-up.</summary>
    internal void Configure(float movePolarSpeed, float moveElevationSpeed)
    {
        _movePolarSpeed = movePolarSpeed;
        _moveElevationSpeed = moveElevationSpeed;
    }

    public override void ManualFixedUpdate()
    {
        if (_sphericalArrangementController is null) return;
        // No delta time is applied, so the turning rate depends on how often this is called.
        _sphericalArrangementController.AddPolar(_movePolarSpeed);
        _sphericalArrangementController.AddElevation(_moveElevationSpeed);
    }

    public override void UpdateOrbitLine()
    {
        var c = _sphericalArrangementController;
        if (c is null) return;
        // The same list is reused, so a caller holding OrbitLine sees its points replaced.
        _orbitLine.Clear();
        // The step size ignores the turning direction: a speed of -2 with multiplier 5 gives 10.
        c.AppendOrbitPositions(_orbitLine, c.Polar, c.Polar, MathF.Abs(_movePolarSpeed) * _orbitLineStepMultiplier,
            c.Elevation, c.Elevation, MathF.Abs(_moveElevationSpeed) * _orbitLineStepMultiplier, _orbitLineMaxPositions);
    }
}
