using System.Globalization;
using Engine;

namespace Demo;

/// <summary>Shows the frame rate, averaged over every half second: "FPS:" and the whole number below it.</summary>
public sealed class FPSCounter : Behaviour
{
    internal UIText? _fpsText;
    public float updateInterval = 0.5f;
    private float accum;
    private int frames;
    private float timeleft;
    private float fps;

    public float Fps => fps;

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // A paused frame has no rate to add.
        if (dt > 0f)
        {
            timeleft -= dt;
            accum += Time.TimeScale / dt;
            frames++;
            if (timeleft <= 0f)
            {
                fps = accum / frames;
                timeleft = updateInterval;
                accum = 0f;
                frames = 0;
            }
        }
        if (_fpsText != null) _fpsText.Text = "FPS:\n" + ((int)MathF.Floor(fps)).ToString(CultureInfo.InvariantCulture);
    }
}
