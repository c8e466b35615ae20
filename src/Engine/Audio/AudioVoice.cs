namespace Engine;

/// <summary>One playing sound inside the mixer. Written by the main thread and read by the audio thread, always under the mixer's lock.</summary>
internal sealed class AudioVoice
{
    public short[] Samples = [];
    public int Channels = 1;
    public int Frequency = 1;
    public int Frames;

    /// <summary>Read position in clip frames; fractional, because pitch and rate conversion step by fractions.</summary>
    public double Position;
    public float Pitch = 1f;
    public bool Loop;
    public bool Paused;

    /// <summary>The gain the voice ramps to; the ramp over one buffer avoids clicks when a fade moves the gain each frame.</summary>
    public float TargetGain;
    public float Gain;

    public bool Active;
}
