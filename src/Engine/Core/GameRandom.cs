/*
 * Turns a seed into a repeatable stream of random numbers, points and rotations. The static class
 * holds no state and passes each call to the generator of the current world. Each result there is
 * built on NextUInt, which advances four words of state, so an added or removed draw shifts
 * everything drawn after it.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The one shared, seedable random source. Integer ranges exclude the upper bound, float ranges
/// include both ends. A seed makes a whole run reproducible.
/// </summary>
public static class GameRandom
{
    /// <summary>
    /// Looked up on each call, so changing the current world also changes which sequence is read
    /// and which one InitState reseeds.
    /// </summary>
    private static RandomSource S => World.Current.Random;

    public static void InitState(int seed) => S.Reseed(seed);
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => S.Range(min, max);
    public static float Value => S.Value();
    public static Vector2 InsideUnitCircle => S.InsideUnitCircle();
    public static Vector3 InsideUnitSphere => S.InsideUnitSphere();
    public static Vector3 OnUnitSphere => S.OnUnitSphere();
    public static Quaternion Rotation => S.Rotation();
    public static int Next() => S.NextInt();
}

/// <summary>xoshiro128** generator: small, fast and identical on every platform.</summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // SplitMix32 spreads the seed over the four words of state.
        uint x = (uint)seed;
        _s0 = Mix(ref x); _s1 = Mix(ref x); _s2 = Mix(ref x); _s3 = Mix(ref x);
        // NextUInt can never leave an all-zero state, so each draw would be 0.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static uint Mix(ref uint x)
    {
        x += 0x9E3779B9u;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public int NextInt() => (int)(NextUInt() >> 1);

    /// <summary>Uniform in [0, 1] inclusive.</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;

    public float Range(float min, float max) => min + (max - min) * Value();

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty or reversed range returns the lower bound without using up a draw.
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // The high half of the 64-bit product scales the draw to 0..span-1: for Range(0, 10) a
        // draw of 2^31 gives 5.
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    public Vector2 InsideUnitCircle()
    {
        // Points of the square outside the circle are redrawn, which keeps the density even but
        // makes the number of draws vary.
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float l = p.Length();
            // Very short vectors are redrawn, since dividing by a length near zero gives a poor
            // direction or NaN.
            if (l > 1e-3f) return p / l;
        }
    }

    public Quaternion Rotation()
    {
        // Uniform over rotations (Shoemake).
        float u1 = Value(), u2 = Range(0f, MathF.Tau), u3 = Range(0f, MathF.Tau);
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
