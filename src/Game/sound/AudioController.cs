using Engine;

namespace Utilities;

/// <summary>Restarts one audio source at the volume it had when this component was created, or fades it out smoothly.</summary>
public sealed class AudioController : Behaviour
{
    internal AudioSource? _audioSource;
    internal float _fadeOutDuration = 0.3f;
    [CloneIgnore] private Coroutine? _audioCoroutine;
    [CloneIgnore] private float _defaultVolume;

    protected override void Awake() => _defaultVolume = _audioSource ? _audioSource!.Volume : 1f;

    public void Replay()
    {
        if (!_audioSource) return;
        if (_audioCoroutine is not null)
        {
            // Every fade this controller started, not only the last: an earlier one would go on lowering the restarted sound.
            StopAllCoroutines();
            _audioCoroutine = null;
            _audioSource!.Pause();
        }
        _audioSource!.Time = 0f;
        _audioSource.Volume = _defaultVolume;
        _audioSource.Play();
    }

    public void FadeOut()
    {
        if (!_audioSource) return;
        _audioCoroutine = StartCoroutine(AudioUtilities.FadeOut(_audioSource!, Math.Clamp(_fadeOutDuration, 0f, 5f), SmoothStep));
    }

    private static float SmoothStep(float from, float to, float t) => from + (to - from) * MathEx.SmoothStep01(t);
}
