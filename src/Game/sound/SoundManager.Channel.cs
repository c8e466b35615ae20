using Engine;

namespace Brindle;

public sealed partial class SoundManager
{
    /// <summary>One audio source and its playback state: idle, pending (delay, loading, paused), playing with its fades.</summary>
    public sealed class Channel : IDisposable
    {
        internal readonly AudioSource source;
        internal bool playRequested;
        internal bool actuallyStarted;
        internal float delay;
        internal float fadeSpeed;
        internal float fadedVolume;
        internal bool paused;

        internal Channel(AudioSource source) => this.source = source;

        /// <summary>The source was started for the current clip and has not been stopped.</summary>
        public bool Playing { get; private set; }

        /// <summary>The clip requested last; the channel holds one reference on it.</summary>
        public Clip? Clip { get; private set; }

        /// <summary>Requested level of the current sound, in dB.</summary>
        public float BaseVolume { get; private set; }

        /// <summary>Level last applied to the source (faded level plus modifier), in dB.</summary>
        public float Volume { get; private set; }

        public DateTime EstimatedEndTime { get; private set; }

        public bool Busy => playRequested || Playing;

        public string? ClipName => Clip?.Name;

        public bool Looping => source && source.Loop;

        public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay,
            float fadeDuration, bool startWithPaused, float silenceDb, bool useNativeAudio)
        {
            if (clip.Exception is not null) return;
            StopImmediately();
            BaseVolume = baseVolume;
            Volume = baseVolume;
            source.Loop = loop;
            source.Pitch = pitch;
            clip.Refer();
            Clip = clip;
            playRequested = true;
            if (fadeDuration == 0f)
            {
                fadeSpeed = 0f;
                fadedVolume = baseVolume;
            }
            else
            {
                fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
                fadedVolume = silenceDb;
            }
            source.Volume = FromDecibel(fadedVolume + volumeModifier);
            this.delay = delay;
            paused = startWithPaused;
            ManualUpdate(0f, volumeModifier, silenceDb);
            EstimatedEndTime = loop ? DateTime.MaxValue : Engine.Time.Now.AddSeconds(clip.Length);
        }

        public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
        {
            if (paused) return;
            if (playRequested)
            {
                float before = delay;
                delay -= deltaTime;
                if (before > 0f || Clip!.Loading) return;
                playRequested = false;
                if (Clip.AudioClip is not null)
                {
                    source.Clip = Clip.AudioClip;
                    source.Play();
                    Playing = true;
                }
            }
            if (!Playing) return;
            if (fadeSpeed != 0f)
            {
                // A zero-length fade has an infinite speed; over a zero step it must not turn into NaN.
                float change = fadeSpeed * deltaTime;
                if (float.IsNaN(change)) change = 0f;
                fadedVolume = Math.Clamp(fadedVolume + change, silenceDb, 0f);
                if (fadeSpeed < 0f && fadedVolume <= silenceDb)
                {
                    StopImmediately();
                    return;
                }
                // A fade-in ends at the requested level; rising on to 0 dB would play the sound louder than asked.
                if (fadeSpeed > 0f && fadedVolume >= BaseVolume)
                {
                    fadedVolume = MathF.Min(BaseVolume, 0f);
                    fadeSpeed = 0f;
                }
            }
            if (source.IsPlaying)
            {
                float level = fadedVolume + volumeModifier;
                if (level != Volume)
                {
                    Volume = level;
                    source.Volume = FromDecibel(level);
                }
                if (source.Time != 0f) actuallyStarted = true;
            }
            else if (actuallyStarted)
            {
                StopImmediately();
            }
        }

        public void StopImmediately()
        {
            if (source) source.Stop();
            Clip?.Release();
            Clip = null;
            playRequested = false;
            actuallyStarted = false;
            Playing = false;
        }

        /// <summary>Fades out over <paramref name="fadeDuration"/> seconds; 0 stops at the next step.</summary>
        public void Stop(float fadeDuration, float silenceDb)
        {
            // A sound already at or below silence, or no duration, goes at the next step instead of fading up or by NaN.
            fadeSpeed = fadeDuration > 0f && BaseVolume > silenceDb
                ? (silenceDb - BaseVolume) / fadeDuration
                : float.NegativeInfinity;
        }

        public void SetPitch(float pitch) => source.Pitch = pitch;

        public void SetVolume(float volume) => fadedVolume = volume;

        public void EndPause() => paused = false;

        public void Dispose()
        {
            Clip?.Release();
            Clip = null;
            if (source) EngineObject.Destroy(source.GameObject);
        }
    }
}
