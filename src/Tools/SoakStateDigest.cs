using System.Security.Cryptography;
using Engine;

namespace Tools;

/// <summary>A fingerprint of a world's state (every object's name, activity and pose, every body's velocity) that is the same in any process for the same state.</summary>
public static class SoakStateDigest
{
    public static string Of(World world)
    {
        var objects = new List<GameObject>();
        world.CollectObjects(objects, includeInactive: true);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> buffer = stackalloc byte[sizeof(float) * 16];
        foreach (var go in objects)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(go.Name));
            var t = go.Transform;
            var p = t.Position;
            var q = t.Rotation;
            var v = go.TryGetComponent<Rigidbody>(out var body) ? body.Velocity : default;
            float[] values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, go.ActiveSelf ? 1f : 0f];
            for (int i = 0; i < values.Length; i++) BitConverter.TryWriteBytes(buffer[(i * 4)..], values[i]);
            hash.AppendData(buffer[..(values.Length * 4)]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
