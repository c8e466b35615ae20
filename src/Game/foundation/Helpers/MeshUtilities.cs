using System.Numerics;
using Engine;

namespace Utilities;

public static class MeshUtilities
{
    public readonly struct Attribute
    {
        public readonly Vector3 Position;
        public readonly Vector3 Normal;

        public Attribute(Vector3 position, Vector3 normal)
        {
            Position = position;
            Normal = normal;
        }
    }

    /// <summary>
    /// Position and normal of the vertex nearest to <paramref name="point"/> (mesh space); ties keep the lower
    /// index. The mesh must have at least one vertex and a normal per vertex.
    /// </summary>
    public static Attribute GetClosestVertexAttributes(Mesh mesh, Vector3 point)
    {
        var vertices = mesh.Vertices;
        int closest = 0;
        float closestDistance = float.PositiveInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            float distance = Vector3.DistanceSquared(vertices[i], point);
            if (distance < closestDistance)
            {
                closestDistance = distance;
                closest = i;
            }
        }
        return new Attribute(vertices[closest], mesh.Normals![closest]);
    }
}
