/*
 * Sums playing voices into one mono buffer, reading each clip at its own rate and pitch and
 * ramping its gain. Start puts a voice on the active list, and it leaves through Stop or when Mix
 * finds that a non-looping clip has run out. A voice's Active flag mirrors its place on that list,
 * so the two change together under the lock. Update and Seek only write fields that the next Mix
 * reads.
 */
namespace Engine;

/// <summary>
/// Mixes the active voices into mono float frames. The device's audio thread calls <see cref="Mix"/>;
/// the main thread starts, changes and stops voices. Both sides take the one lock, briefly.
/// </summary>
internal sealed class AudioMixer
{
    private readonly object _gate = new();
    private readonly List<AudioVoice> _active = new();

    public AudioMixer(int outputRate) => OutputRate = outputRate;

    public int OutputRate { get; }

    public int ActiveCount
    {
        get { lock (_gate) return _active.Count; }
    }

    public void Start(AudioVoice voice, AudioClip clip, float seconds, float gain, float pitch, bool loop)
    {
        lock (_gate)
        {
            voice.Samples = clip.SampleArray;
            voice.Channels = clip.Channels;
            voice.Frequency = clip.Frequency;
            voice.Frames = voice.Samples.Length / clip.Channels;
            voice.Position = Math.Clamp(seconds * (double)clip.Frequency, 0, voice.Frames);
            // Both gains are set so that a reused voice does not ramp from the level its last
            // sound ended on.
            voice.Gain = voice.TargetGain = gain;
            voice.Pitch = pitch;
            voice.Loop = loop;
            voice.Paused = false;
            // A voice that is still active is only refilled and repositioned; a second entry in
            // the list would mix it twice per buffer.
            if (!voice.Active)
            {
                voice.Active = true;
                _active.Add(voice);
            }
        }
    }

    public void Stop(AudioVoice voice)
    {
        lock (_gate)
        {
            // Mix may already have dropped a voice that reached its end.
            if (!voice.Active) return;
            voice.Active = false;
            _active.Remove(voice);
        }
    }

    public void Update(AudioVoice voice, float gain, float pitch, bool loop, bool paused)
    {
        lock (_gate)
        {
            voice.TargetGain = gain;
            voice.Pitch = pitch;
            voice.Loop = loop;
            voice.Paused = paused;
        }
    }

    public void Seek(AudioVoice voice, float seconds)
    {
        lock (_gate) voice.Position = Math.Clamp(seconds * (double)voice.Frequency, 0, voice.Frames);
    }

    /// <summary>Overwrites <paramref name="output"/> with the sum of the active voices, scaled by the listener volume and limited to [-1, 1].</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        float master = AudioListener.Volume;
        lock (_gate)
        {
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                var v = _active[i];
                if (v.Paused) continue;
                if (!Render(v, output))
                {
                    v.Active = false;
                    _active.RemoveAt(i);
                }
            }
        }
        // Limited only after summing, so loud voices may pass 1 on the way and a low volume can
        // bring them back.
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * master, -1f, 1f);
    }

    /// <summary>Adds one voice to the buffer; false when it reached the end of a non-looping clip.</summary>
    private bool Render(AudioVoice v, Span<float> output)
    {
        if (v.Frames == 0) return false;
        // Clip frames per output frame: 44100 Hz at pitch 1 into 48000 Hz gives 0.91875. Pitch 0
        // holds the position.
        double step = v.Pitch * (double)v.Frequency / OutputRate;
        float gain = v.Gain;
        float gainStep = (v.TargetGain - v.Gain) / output.Length;
        const float scale = 1f / 32768f;
        var samples = v.Samples;
        int channels = v.Channels;
        int frames = v.Frames;
        double pos = v.Position;
        for (int i = 0; i < output.Length; i++)
        {
            int i0 = (int)pos;
            int i1 = i0 + 1;
            // The last frame blends into the first when looping, otherwise into itself, which
            // keeps the index inside the clip.
            if (i1 >= frames) i1 = v.Loop ? 0 : i0;
            float frac = (float)(pos - i0);
            float a = Frame(samples, i0, channels);
            float b = Frame(samples, i1, channels);
            gain += gainStep;
            output[i] += (a + (b - a) * frac) * scale * gain;
            pos += step;
            if (pos >= frames)
            {
                if (!v.Loop)
                {
                    v.Position = frames;
                    v.Gain = gain;
                    return false;
                }
                // Keeps the fraction past the end, so 1000.4 in a 1000-frame clip goes on at 0.4.
                pos -= frames;
            }
        }
        v.Position = pos;
        // Lands exactly on the target, without the rounding left by adding gainStep many times.
        v.Gain = v.TargetGain;
        return true;
    }

    private static float Frame(short[] samples, int frame, int channels) =>
        channels == 1 ? samples[frame] : 0.5f * (samples[2 * frame] + samples[2 * frame + 1]);
}
