using System.Collections;
using Engine;

namespace Utilities;

/// <summary>Fades a group of interface elements in and out, activating the group's object before a fade in and deactivating it after a fade out.</summary>
public sealed class CanvasGroupFader : Behaviour
{
    /// <summary>An event list raised when a fade has finished.</summary>
    public abstract class FadeCallback
    {
        private readonly CallbackList _callbacks = new();

        public void AddListener(Action listener) => _callbacks.AddListener(listener);
        public void RemoveListener(Action listener) => _callbacks.RemoveListener(listener);
        public void Invoke() => _callbacks.Invoke();
    }

    public sealed class FadeInCallback : FadeCallback;

    public sealed class FadeOutCallback : FadeCallback;

    private CanvasGroup? _canvasGroup;
    private float _fadeInDuration = 0.5f;
    private Ease _fadeInEase = Ease.OutCubic;
    private float _fadeOutDuration = 0.5f;
    private Ease _fadeOutEase = Ease.OutCubic;
    private FadeInCallback _onFadeInCallback = new();
    private FadeOutCallback _onFadeOutCallback = new();
    [CloneIgnore] private Tween? _tween;

    public FadeInCallback OnFadeInCallback => _onFadeInCallback;
    public FadeOutCallback OnFadeOutCallback => _onFadeOutCallback;

    internal void Configure(CanvasGroup canvasGroup, float fadeInDuration, float fadeOutDuration)
    {
        _canvasGroup = canvasGroup;
        _fadeInDuration = fadeInDuration;
        _fadeOutDuration = fadeOutDuration;
    }

    public void FadeIn()
    {
        TryDisposeTween();
        var group = _canvasGroup!;
        group.GameObject.SetActive(true);
        _tween = Tween.Fade(group, 1f, _fadeInDuration, _fadeInEase).OnComplete(_onFadeInCallback.Invoke);
    }

    public void FadeOut()
    {
        TryDisposeTween();
        var group = _canvasGroup!;
        _tween = Tween.Fade(group, 0f, _fadeOutDuration, _fadeOutEase).OnComplete(() =>
        {
            _onFadeOutCallback.Invoke();
            group.GameObject.SetActive(false);
        });
    }

    /// <summary>A fade in that the other operations do not stop; the sequence ends with it.</summary>
    public IEnumerator FadeInByCoroutine()
    {
        var group = _canvasGroup!;
        group.GameObject.SetActive(true);
        var tween = Tween.Fade(group, 1f, _fadeInDuration).OnComplete(_onFadeInCallback.Invoke);
        yield return new WaitWhile(() => tween.IsActive);
    }

    /// <summary>A fade out that the other operations do not stop; the sequence ends with it.</summary>
    public IEnumerator FadeOutByCoroutine()
    {
        var group = _canvasGroup!;
        var tween = Tween.Fade(group, 0f, _fadeOutDuration).OnComplete(() =>
        {
            _onFadeOutCallback.Invoke();
            group.GameObject.SetActive(false);
        });
        yield return new WaitWhile(() => tween.IsActive);
    }

    public void Show()
    {
        TryDisposeTween();
        _canvasGroup!.Alpha = 1f;
        _canvasGroup.GameObject.SetActive(true);
    }

    public void Hide()
    {
        TryDisposeTween();
        _canvasGroup!.Alpha = 0f;
        _canvasGroup.GameObject.SetActive(false);
    }

    public void TryDisposeTween()
    {
        _tween?.Kill();
        _tween = null;
    }

    protected override void OnDisable() => TryDisposeTween();
}
