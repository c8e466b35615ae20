namespace Game;

/// <summary>
/// Attack (linear rise), decay to the sustain level, sustain until the note's length, then release. Decay
/// and release follow (1 - u)^<see cref="Power"/>: a plain product, so every machine renders the same samples.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release, int Power = 2)
{
    /// <summary>A hit: near-instant attack, then all the way down over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(double decay, int power = 3) => new(0.002, decay, 0, 0, power);

    public double At(double t, double length)
    {
        if (t < length) return Held(t);
        if (Release <= 0) return 0;
        double r = (t - length) / Release;
        return r >= 1 ? 0 : Held(length) * Falling(r);
    }

    private double Held(double t)
    {
        if (t < Attack) return t / Attack;
        double d = t - Attack;
        if (d >= Decay) return Sustain;
        return Sustain + (1 - Sustain) * Falling(d / Decay);
    }

    private double Falling(double u)
    {
        double v = 1 - u, result = 1;
        for (int i = 0; i < Power; i++) result *= v;
        return result;
    }
}
