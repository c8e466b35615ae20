/*
 * Advances the controller's polar angle and elevation by fixed amounts whenever the controller
 * steps it, and draws the resulting orbit on request. Both paths do nothing without a controller,
 * which the base class looks up in Awake.
 */
using Engine;

namespace Game;

/// <summary>Turns the arrangement's two angles at constant speeds, in degrees per fixed step.</summary>
public sealed class SphericalArrangementLinearUpdater : SphericalArrangementBehaviours
{
    private float _movePolarSpeed;
    private float _moveElevationSpeed;
    private LineRenderer? _orbitLineRenderer;
    private int _orbitLineMaxPositions = 360;
    private float _orbitLineStepMultiplier = 5f;

    /// <summary>Template set-up.</summary>
    internal void Configure(float movePolarSpeed, float moveElevationSpeed, LineRenderer? orbitLineRenderer = null)
    {
        _orbitLineRenderer = orbitLineRenderer;
        _movePolarSpeed = movePolarSpeed;
        _moveElevationSpeed = moveElevationSpeed;
    }

    public override void ManualFixedUpdate()
    {
        if (_sphericalArrangementController is null) return;
        _sphericalArrangementController.AddPolar(_movePolarSpeed);
        _sphericalArrangementController.AddElevation(_moveElevationSpeed);
    }

    public override void UpdateOrbitLine()
    {
        var c = _sphericalArrangementController;
        if (c is null || _orbitLineRenderer is null) return;
        // Equal ends with a positive step ask for a full circle, so the sign of the speed is
        // removed. Speed 2 gives 2 * 5 = 10 degrees per point, 37 points with the closing one;
        // speed 0 keeps that angle still.
        DrawOrbit(_orbitLineRenderer, c.GetOrbitPositions(c.Polar, c.Polar, MathF.Abs(_movePolarSpeed) * _orbitLineStepMultiplier,
            c.Elevation, c.Elevation, MathF.Abs(_moveElevationSpeed) * _orbitLineStepMultiplier, _orbitLineMaxPositions, false));
    }
}
