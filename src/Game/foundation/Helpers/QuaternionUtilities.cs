using System.Numerics;
using Engine;

namespace Utilities;

public static class QuaternionUtilities
{
    /// <summary>Uniform Euler angles in [-180, 180] drawn x, y, z (not uniform over rotations).</summary>
    public static Quaternion RandomQuaternion()
    {
        float x = GameRandom.Range(-180f, 180f);
        float y = GameRandom.Range(-180f, 180f);
        float z = GameRandom.Range(-180f, 180f);
        return MathEx.Euler(x, y, z);
    }
}
