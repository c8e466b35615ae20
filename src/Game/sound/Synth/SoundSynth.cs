using Engine;

namespace Game;

/// <summary>
/// A small additive synthesiser for the game's sounds, at 22050 Hz mono. Only IEEE arithmetic, our own
/// sine and a seeded noise source go into a sample, so the same recipe gives the same bytes everywhere.
/// A looping buffer wraps whatever rings past its end round to its start, so the loop has no seam.
/// </summary>
internal sealed class SoundSynth
{
    public const int SampleRate = 22050;
    private const double Nyquist = SampleRate / 2.0;

    private readonly double[] _samples;
    private readonly bool _loop;

    public SoundSynth(double seconds, bool loop = false)
    {
        _samples = new double[(int)Math.Round(seconds * SampleRate)];
        _loop = loop;
    }

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz), by repeated semitone steps rather than a library power.</summary>
    public static double NoteFrequency(int midi)
    {
        const double semitone = 1.0594630943592953;
        double f = 440;
        for (int n = 69; n < midi; n++) f *= semitone;
        for (int n = 69; n > midi; n--) f /= semitone;
        return f;
    }

    /// <summary>
    /// Adds a tone of summed harmonics (amplitude of the 1st, 2nd, ... partial), gliding from
    /// <paramref name="frequency"/> to <paramref name="glideTo"/> over its length when that is given.
    /// </summary>
    public void Tone(double start, double length, double frequency, Envelope envelope, double gain, double[] harmonics, double glideTo = 0)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round((length + envelope.Release) * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double f = frequency;
            if (glideTo > 0)
            {
                double u = Math.Min(1, t / length);
                f += (glideTo - frequency) * (1 - (1 - u) * (1 - u));
            }
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            double s = 0;
            for (int h = 0; h < harmonics.Length && f * (h + 1) < Nyquist; h++) s += harmonics[h] * Sin(phase * (h + 1));
            Add(first + i, s * envelope.At(t, length) * gain);
        }
    }

    /// <summary>Adds filtered white noise: low-passed with a cutoff sliding from <paramref name="cutoff"/> to <paramref name="cutoffEnd"/>, or what lies above it when <paramref name="highPass"/>.</summary>
    public void Noise(double start, double length, double cutoff, double cutoffEnd, Envelope envelope, double gain, uint seed, bool highPass = false)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round((length + envelope.Release) * SampleRate);
        uint state = seed | 1;
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double fc = cutoff + (cutoffEnd - cutoff) * Math.Min(1, t / length);
            double w = 2 * Math.PI * fc / SampleRate;
            double a = w / (1 + w);
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double white = state / 2147483648.0 - 1;
            low += a * (white - low);
            double s = highPass ? white - low : low;
            Add(first + i, s * envelope.At(t, length) * gain);
        }
    }

    /// <summary>Mixes another buffer in, with echoes every <paramref name="delay"/> seconds, each <paramref name="feedback"/> times the last.</summary>
    public void AddEchoed(SoundSynth other, double gain, double delay, double feedback, int echoes)
    {
        int step = (int)Math.Round(delay * SampleRate);
        double g = gain;
        for (int e = 0; e <= echoes; e++, g *= feedback)
            for (int i = 0; i < other._samples.Length; i++) Add(i + e * step, other._samples[i] * g);
    }

    /// <summary>16-bit samples scaled so the loudest one sits at <paramref name="peak"/> of full scale.</summary>
    public short[] ToPcm(double peak)
    {
        double max = 0;
        foreach (double s in _samples) max = Math.Max(max, Math.Abs(s));
        double scale = max > 0 ? peak * 32767 / max : 0;
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(Math.Round(_samples[i] * scale), -32767, 32767);
        return pcm;
    }

    public byte[] ToWav(double peak) => WavFile.Write(ToPcm(peak), 1, SampleRate);

    private void Add(int index, double value)
    {
        if (index >= _samples.Length)
        {
            if (!_loop) return;
            index %= _samples.Length;
        }
        _samples[index] += value;
    }

    /// <summary>sin(2π · cycles), by range reduction and a Taylor series to x^11 (error below 1e-6).</summary>
    public static double Sin(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        double x = (p < 0.5 ? p : p - 1) * (2 * Math.PI);
        if (x > Math.PI / 2) x = Math.PI - x;
        else if (x < -Math.PI / 2) x = -Math.PI - x;
        double x2 = x * x;
        return x * (1 - x2 / 6 * (1 - x2 / 20 * (1 - x2 / 42 * (1 - x2 / 72 * (1 - x2 / 110)))));
    }
}
