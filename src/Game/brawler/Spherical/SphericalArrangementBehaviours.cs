using Engine;
using Utilities;

namespace Game;

/// <summary>Base of the components that animate a <see cref="SphericalArrangementController"/>'s angles; the controller steps them.</summary>
public class SphericalArrangementBehaviours : Behaviour
{
    protected SphericalArrangementController? _sphericalArrangementController;

    protected override void Awake() => _sphericalArrangementController = GetComponent<SphericalArrangementController>();

    public virtual void ManualFixedUpdate()
    {
    }

    /// <summary>Draws the orbit the target will travel.</summary>
    public virtual void UpdateOrbitLine()
    {
    }

    protected static void DrawOrbit(LineRenderer line, List<System.Numerics.Vector3> points)
    {
        line.PositionCount = points.Count;
        for (int i = 0; i < points.Count; i++) line.SetPosition(i, points[i]);
    }
}
