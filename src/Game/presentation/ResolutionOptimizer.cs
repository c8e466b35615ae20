using System.Globalization;
using Engine;

namespace Utilities;

/// <summary>
/// Keeps a rendering density rather than a pixel count: the render scale is a target density over the
/// screen's, floored so the smaller rendered side keeps a minimum of pixels and never above 1, and the
/// pipeline settings chosen are those whose shadow map just exceeds the larger rendered side. After each
/// completed or failed level the density (or MSAA) is raised or lowered from the level's average frame time.
/// </summary>
public sealed class ResolutionOptimizer : Behaviour
{
    public sealed class ResolutionSettings
    {
        public RenderPipelineSettings[] urpAssets = [];
        public float defaultUrpDpi = 250f;
        public int minVmin = 480;
    }

    internal ResolutionSettings resolutionSettings = new();
    internal float renderScale;
    internal DateTime levelStartTime;
    internal int levelStartFrame;
    internal int physicalWidth;
    internal int physicalHeight;
    internal float physicalDpi;
    internal int _msaa;
    internal float _urpDpi;

    private static readonly CultureInfo Text = CultureInfo.InvariantCulture;

    protected override void Awake()
    {
        physicalWidth = Screen.Width;
        physicalHeight = Screen.Height;
        physicalDpi = Screen.Dpi;
        float applied = UpdateResolution(resolutionSettings.defaultUrpDpi, _msaa);
        if (float.IsNaN(applied)) return;
        Log.Info(string.Create(Text, $"[SystemService.Awake] default urp dpi: {resolutionSettings.defaultUrpDpi}"));
        Log.Info(string.Create(Text, $"[SystemService.Awake] actual new dpi: {applied}"));
        _urpDpi = applied;
    }

    /// <summary>
    /// Applies render scale, settings and MSAA for a target density and returns the density actually applied,
    /// or NaN (after an error line) when there are no settings to choose from; nothing is applied then.
    /// </summary>
    public float UpdateResolution(float dpi, int msaa)
    {
        float W = physicalWidth, H = physicalHeight;
        float D = MathF.Sqrt(W * W + H * H);
        float T = D / physicalDpi * dpi;
        float scale = T / D;
        float w = scale * W, h = scale * H;
        int minVmin = resolutionSettings.minVmin;
        if (w < h && w < minVmin)
        {
            scale = minVmin / W;
            w = minVmin;
            h = scale * H;
        }
        else if (h < minVmin)
        {
            scale = minVmin / H;
            h = minVmin;
            w = scale * W;
        }
        float limited = MathF.Min(scale, 1f);
        Log.Info(string.Create(Text,
            $"[SystemService.UpdateResolution] diagonal resolution: {T}, original diagonal resolution: {D}, render scale: {scale}, will render scale: {limited}"));
        renderScale = limited;

        float L = MathF.Max(w, h);
        var assets = resolutionSettings.urpAssets;
        if (assets.Length == 0)
        {
            Log.Error("解像度がありえない: " + L.ToString(Text));
            return float.NaN;
        }
        int index = ChooseAsset(assets, L);
        var asset = index >= 0 ? assets[index] : assets[LargestAsset(assets)];
        Log.Info(string.Create(Text,
            $"SetReso: physicalDpi={physicalDpi} settingDpi={dpi} {W}x{H} scale={renderScale} shadow={asset.MainLightShadowmapResolution} msaa={msaa} index={index}"));

        asset.MsaaSampleCount = msaa is 1 or 2 or 4 ? msaa : 1;
        asset.RenderScale = renderScale;
        asset.Install();

        float actual = physicalDpi * renderScale;
        Log.Info(string.Create(Text,
            $"[SystemService.UpdateResolution] physical dpi: {physicalDpi}, render scale: {renderScale}, actual new dpi: {actual}"));
        return actual;
    }

    public void OnLevelStart(bool sendFirebaseEvent)
    {
        levelStartTime = Time.Now;
        levelStartFrame = Time.FrameCount;
    }

    public void OnLevelEnd(bool sendFirebaseEvent) => MeasureLevel("LevelEnd: t=");

    public void OnLevelFail(bool sendFirebaseEvent) => MeasureLevel("LevelFail: t=");

    /// <summary>Raises the density (or MSAA) after a fast level and lowers MSAA (or the density) after a slow one.</summary>
    public void TryChangeResolution(double avgFrameTime)
    {
        double fps = 1000.0 / avgFrameTime;
        float dpi = _urpDpi;
        int msaa = _msaa;
        if (fps > 55.0)
        {
            if (_urpDpi < Screen.Dpi) dpi = _urpDpi * 1.1f;
            else if (_msaa is 1 or 2) msaa = 2 * _msaa;
        }
        else
        {
            if (_msaa is 4 or 2) msaa = _msaa / 2;
            else if (fps < 24.0) dpi = _urpDpi * 0.9f;
        }
        Log.Info(string.Create(Text, $"TryChangeReso: {fps:F2} dpi: {_urpDpi} -> {dpi} msaa: {_msaa} -> {msaa}"));
        if (dpi == _urpDpi && msaa == _msaa) return;
        float applied = UpdateResolution(dpi, msaa);
        if (float.IsNaN(applied)) return;
        _urpDpi = applied;
        _msaa = msaa;
    }

    private void MeasureLevel(string prefix)
    {
        double t = (Time.Now - levelStartTime).TotalSeconds;
        int n = Time.FrameCount - levelStartFrame;
        // A level that ends in the frame it started has no frames to average over: it counts as endlessly slow.
        double average = n > 0 ? t * 1000.0 / n : double.PositiveInfinity;
        Log.Info(string.Create(Text, $"{prefix}{t:F3} avgFrameTime={average:F2}"));
        TryChangeResolution(average);
    }

    /// <summary>The smallest shadow resolution strictly above <paramref name="larger"/> (first of equals), or -1 when none is.</summary>
    private static int ChooseAsset(RenderPipelineSettings[] assets, float larger)
    {
        int best = -1;
        for (int i = 0; i < assets.Length; i++)
        {
            int r = assets[i].MainLightShadowmapResolution;
            if (r > larger && (best < 0 || r < assets[best].MainLightShadowmapResolution)) best = i;
        }
        return best;
    }

    private static int LargestAsset(RenderPipelineSettings[] assets)
    {
        int best = 0;
        for (int i = 1; i < assets.Length; i++)
            if (assets[i].MainLightShadowmapResolution > assets[best].MainLightShadowmapResolution) best = i;
        return best;
    }
}
