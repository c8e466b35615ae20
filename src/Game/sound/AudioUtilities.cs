using System.Collections;
using Engine;

namespace Utilities;

public static class AudioUtilities
{
    /// <summary>
    /// Lowers the source's volume to 0 in one step per frame over about <paramref name="duration"/> seconds,
    /// then pauses it. The caller runs the returned sequence.
    /// </summary>
    public static IEnumerator FadeOut(AudioSource source, float duration, Func<float, float, float, float> interpolate)
    {
        float from = source.Volume;
        float frameTime = Engine.Time.DeltaTime;
        // With the clock stopped the step count would be infinite and the fade would never end; fade in one step instead.
        int n = frameTime > 0f ? (int)MathF.Floor(duration / frameTime) : 0;
        int k = 0;
        while (k <= n)
        {
            k++;
            source.Volume = interpolate(from, 0f, (float)k / n);
            yield return null;
        }
        source.Volume = 0f;
        source.Pause();
    }
}
