using System.Numerics;
using Engine;

namespace Game;

/// <summary>The particle bursts of the player's big moments: confetti at the finish, the ball bursting, a splash when it falls into the sea.</summary>
public static class MomentEffects
{
    /// <summary>Confetti colours: the crowd's bright palette and the finish arch's gold.</summary>
    public static readonly Color[] ConfettiColors =
    {
        new(1f, 0.25f, 0.45f), new(0.2f, 0.6f, 1f), new(1f, 0.85f, 0.15f), new(0.3f, 0.85f, 0.4f), new(0.7f, 0.35f, 1f),
    };

    private static Mesh? s_confettiPiece;

    // A thin flake, so tumbling pieces flash as they turn.
    private static Mesh ConfettiPiece => s_confettiPiece ??= PrimitiveMeshes.Box(new Vector3(1f, 0.08f, 0.6f));

    /// <summary>
    /// A cannon of confetti under <paramref name="parent"/> at <paramref name="position"/>, shooting along
    /// <paramref name="direction"/>: one effect per colour, played together by the returned controller.
    /// With <paramref name="seconds"/> above 0 it keeps raining confetti that long after the first burst.
    /// </summary>
    public static ParticleController Confetti(string name, Transform parent, Vector3 position, Vector3 direction, float speed, float seconds = 0f,
        int burst = 26, float radius = 0.3f)
    {
        var root = GameObject.CreateChild(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathEx.LookRotation(Vector3.Normalize(direction));
        for (int i = 0; i < ConfettiColors.Length; i++)
        {
            var go = i == 0 ? root : GameObject.CreateChild(name + " " + i, root.Transform);
            var fx = go.AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            fx.Duration = MathF.Max(0.2f, seconds);
            fx.BurstCount = burst;
            fx.EmissionRate = seconds > 0f ? 12f : 0f;
            fx.MaxParticles = burst + (int)(12f * seconds) + 4;
            fx.Shape = ParticleShape.Cone;
            fx.Spread = 28f;
            fx.ShapeRadius = radius;
            fx.StartSpeed = new FloatRange(speed * 0.6f, speed);
            fx.StartLifetime = new FloatRange(1.6f, 2.6f);
            fx.StartSize = new FloatRange(0.22f, 0.34f);
            fx.GravityModifier = 0.22f;
            fx.StartColor = ConfettiColors[i];
            fx.EndColor = ConfettiColors[i].WithAlpha(0.9f);
            fx.ParticleMesh = ConfettiPiece;
        }
        return root.AddComponent<ParticleController>();
    }

    /// <summary>Shards of the ball's colour and a lighter tint flying off in every direction: the ball bursting.</summary>
    public static ParticleController Burst(string name, Transform parent, Color color)
    {
        var go = GameObject.CreateChild(name, parent);
        var light = Color.Lerp(color, Color.White, 0.5f);
        foreach (var (fx, tint) in new[] { (go.AddComponent<ParticleEffect>(), color), (GameObject.CreateChild(name + " Light", go.Transform).AddComponent<ParticleEffect>(), light) })
        {
            Configure(fx, 30, new FloatRange(4f, 9f), new FloatRange(0.5f, 0.9f), new FloatRange(0.14f, 0.28f), 1.2f, tint, tint.WithAlpha(0.3f));
            fx.ShapeRadius = 0.4f;
        }
        return go.AddComponent<ParticleController>();
    }

    /// <summary>Water thrown up where something drops into the sea.</summary>
    public static ParticleController Splash(string name, Transform parent)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Transform.LocalRotation = MathEx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var drops = go.AddComponent<ParticleEffect>();
        Configure(drops, 46, new FloatRange(4f, 8f), new FloatRange(0.6f, 1f), new FloatRange(0.18f, 0.34f), 1.4f,
            new Color(0.92f, 0.98f, 1f), new Color(0.6f, 0.85f, 1f, 0.2f));
        drops.Shape = ParticleShape.Cone;
        drops.Spread = 32f;
        drops.ShapeRadius = 0.6f;
        drops.RenderMode = ParticleRenderMode.Billboard;
        return go.AddComponent<ParticleController>();
    }

    private static void Configure(ParticleEffect fx, int count, FloatRange speed, FloatRange lifetime, FloatRange size, float gravity, Color start, Color end)
    {
        fx.PlayOnAwake = false;
        fx.Duration = 0.2f;
        fx.BurstCount = count;
        fx.MaxParticles = count;
        fx.StartSpeed = speed;
        fx.StartLifetime = lifetime;
        fx.StartSize = size;
        fx.GravityModifier = gravity;
        fx.StartColor = start;
        fx.EndColor = end;
    }
}
