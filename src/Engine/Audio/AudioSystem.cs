using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The audio device. Until <see cref="Initialize"/> opens one (tests and headless runs never do) the game
/// runs silent: sources, clips and loading behave exactly the same, only nothing is mixed. With a device,
/// one raylib stream pulls mono float frames from our mixer on raylib's audio thread.
/// </summary>
public static class AudioSystem
{
    public const int OutputRate = 48000;

    private static AudioStream s_stream;
    private static AudioMixer? s_mixer;
    private static bool s_offline;

    public static bool IsDeviceReady => s_mixer is not null && !s_offline;

    /// <summary>The live mixer, or null when silent.</summary>
    internal static AudioMixer? Mixer => s_mixer;

    /// <summary>Opens the audio device unless <paramref name="silent"/>; true when sound will be heard. Without a device the game goes on silent.</summary>
    public static unsafe bool Initialize(bool silent = false)
    {
        if (s_mixer is not null) return IsDeviceReady;
        if (silent)
        {
            Log.Info("[AudioSystem] silent");
            return false;
        }
        if (!AudioDeviceProbe.WorthOpening())
        {
            Log.Warning("[AudioSystem] no sound card or sound server, running silent");
            return false;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("[AudioSystem] no audio device, running silent");
            return false;
        }
        var mixer = new AudioMixer(OutputRate);
        s_stream = Raylib.LoadAudioStream(OutputRate, 32, 1);
        s_mixer = mixer;
        Raylib.SetAudioStreamCallback(s_stream, &Fill);
        Raylib.PlayAudioStream(s_stream);
        Log.Info("[AudioSystem] audio device ready");
        return true;
    }

    /// <summary>Mixes without a device: the caller pulls the frames with <see cref="Render"/> (recordings, checks of what would be heard).</summary>
    public static void InitializeOffline()
    {
        if (s_mixer is not null) return;
        s_mixer = new AudioMixer(OutputRate);
        s_offline = true;
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length frames of an offline mixer; silence otherwise.</summary>
    public static void Render(Span<float> output)
    {
        if (s_offline && s_mixer is not null) s_mixer.Mix(output);
        else output.Clear();
    }

    public static void Shutdown()
    {
        if (s_mixer is null) return;
        if (s_offline)
        {
            s_mixer = null;
            s_offline = false;
            return;
        }
        Raylib.StopAudioStream(s_stream);
        Raylib.UnloadAudioStream(s_stream);
        Raylib.CloseAudioDevice();
        s_mixer = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (s_mixer is { } mixer) mixer.Mix(output);
            else output.Clear();
        }
        catch
        {
            // An exception must never cross into the native audio thread; a silent buffer is the safe answer.
            output.Clear();
        }
    }
}
