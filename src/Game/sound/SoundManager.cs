/*
 * Turns play requests into work for a set of channels and drives them once per update. Awake
 * builds the channels and the clip cache; a request then passes the Admits gate, picks a channel,
 * gets its clip from the cache and calls RequestPlay. ManualUpdate moves loads, fades and reserved
 * music forward, so nothing progresses without it. Before Awake and after Dispose the cache is
 * null and the channel arrays are empty, and play requests do nothing.
 */
using Engine;

namespace Brindle;

/// <summary>
/// Music and effects. Two music channels cross-fade; a fixed pool of effect channels is handed out to
/// effect requests, stealing the one that should end first when all are busy. Clips are loaded by name
/// under <see cref="assetRootPath"/> on first use, cached (least recently used first out) and unloaded
/// once no channel refers to them. Every level is in decibels.
/// </summary>
public sealed partial class SoundManager : Behaviour
{
    /// <summary>The overlap that means "start when the current music ends".</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    /// <summary>What <see cref="PlaySe"/> returns when no channel was chosen.</summary>
    public const int NoChannel = int.MinValue + 1;

    /// <summary>
    /// Awake reads this, assetRootPath and clipCacheSize to build the pool and the cache; a later
    /// change does not reach them.
    /// </summary>
    internal int seChannelCount = 4;
    /// <summary>
    /// Levels add up: master -6, group -4 and a request at 0 give -10 dB. Zero leaves a clip at its
    /// own level.
    /// </summary>
    internal float masterVolume;
    internal float bgmVolume;
    internal float seVolume;
    internal bool muted;
    internal string assetRootPath = "";
    /// <summary>
    /// As an amplitude, -80 dB is 0.0001.
    /// </summary>
    internal float silenceDb = -80f;
    internal int clipCacheSize = 32;
    internal bool autoUpdate = true;

    [CloneIgnore] internal Channel[] seChannels = [];
    [CloneIgnore] internal Channel[] bgmChannels = [];
    /// <summary>
    /// The channel the next music request will use, 0 or 1. The other one is the current channel,
    /// and SwitchBgm swaps the two roles.
    /// </summary>
    [CloneIgnore] internal int nextBgmChannelIndex;
    [CloneIgnore] internal ClipManager? clipManager;
    /// <summary>
    /// True while new music waits on the current channel for the old music on the other one to end.
    /// </summary>
    [CloneIgnore] internal bool bgmReserved;

    public static SoundManager? Instance { get; private set; }

    /// <summary>
    /// Read only by the gate for new requests; sounds already playing go on.
    /// </summary>
    public bool Muted { get => muted; set => muted = value; }
    public float MasterVolume { get => masterVolume; set => masterVolume = value; }
    public float SeVolume { get => seVolume; set => seVolume = value; }
    public float BgmVolume { get => bgmVolume; set => bgmVolume = value; }

    public bool BgmPlaying => bgmChannels.Length == 2 && (bgmChannels[0].Playing || bgmChannels[1].Playing);

    private Channel? CurrentBgm => bgmChannels.Length == 2 ? bgmChannels[1 - nextBgmChannelIndex] : null;

    public bool BgmLooping => CurrentBgm is { Playing: true, Looping: true };

    public string? BgmName => CurrentBgm?.ClipName;

    protected override void Awake()
    {
        bgmChannels = [CreateChannel("BgmChannel0"), CreateChannel("BgmChannel1")];
        // A negative count gives an empty pool, for which PlaySe returns NoChannel.
        seChannels = new Channel[Math.Max(0, seChannelCount)];
        for (int i = 0; i < seChannels.Length; i++) seChannels[i] = CreateChannel("SeChannel" + i);
        // ClipManager joins root and name without a separator, so the slash is added here.
        string root = string.IsNullOrEmpty(assetRootPath) ? "" : assetRootPath + "/";
        clipManager = new ClipManager(root, clipCacheSize);
        Instance = this;
    }

    protected override void OnDestroy()
    {
        Dispose();
        // Another manager may have taken over Instance in its own Awake; that one is kept.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        // Real time, so fades go on while the game is slowed or paused.
        if (autoUpdate) ManualUpdate(Engine.Time.UnscaledDeltaTime);
    }

    private Channel CreateChannel(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        return new Channel(go.AddComponent<AudioSource>());
    }

    public void PlayBgm(string name, float volume = 0f, bool loop = true, float fadeOutDuration = 0.5f,
        float fadeInDuration = 0f, float overlapDuration = 0f, bool ignoreSame = true)
    {
        // A refused request returns before SwitchBgm, so the music that is playing is left alone.
        if (!Admits(bgmVolume, volume)) return;
        SwitchBgm(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    public void ReserveBgm(string name, float volume = 0f, bool loop = true, float fadeInDuration = 0f, bool ignoreSame = true)
    {
        if (!Admits(bgmVolume, volume)) return;
        PlayBgm(name, volume, loop, 0f, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);
    }

    /// <summary>
    /// A null name only stops. With ignoreSame false, that null is not compared with the current
    /// name, which could end the call early.
    /// </summary>
    public void StopBgm(float fadeDuration = 0.5f) => SwitchBgm(null, 0f, false, fadeDuration, 0f, 0f, ignoreSame: false);

    private void SwitchBgm(string? clipName, float volume, bool loop, float fadeOutDuration, float fadeInDuration,
        float overlapDuration, bool ignoreSame)
    {
        if (clipManager is null) return;
        if (ignoreSame && clipName == BgmName) return;
        var current = bgmChannels[1 - nextBgmChannelIndex];
        // A reservation leaves the old music running to its own end. Both times become 0, so the
        // new request has no delay of its own and is held back by bgmReserved alone.
        if (float.IsNegativeInfinity(overlapDuration))
        {
            bgmReserved = true;
            overlapDuration = 0f;
            fadeOutDuration = 0f;
        }
        else
        {
            bgmReserved = false;
            if (current.Busy)
            {
                current.Stop(fadeOutDuration, silenceDb);
            }
            else
            {
                // Nothing is there to fade or overlap, so the new music need not wait. A negative
                // overlap is kept as a gap: -1 becomes a delay of 1 second.
                fadeOutDuration = 0f;
                if (overlapDuration > 0f) overlapDuration = 0f;
            }
        }
        if (!string.IsNullOrEmpty(clipName))
        {
            var clip = clipManager.Load(clipName, useNativeAudio: false);
            // The start delay is fade-out less overlap: a fade of 0.5 with an overlap of 0.2
            // starts the new music after 0.3 seconds.
            bgmChannels[nextBgmChannelIndex].RequestPlay(clip, volume, bgmVolume + masterVolume, loop, 1f,
                fadeOutDuration - overlapDuration, fadeInDuration, bgmReserved, silenceDb, useNativeAudio: false);
        }
        // Swapped for a plain stop as well, so the channel that is fading out is no longer the
        // current one.
        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
    }

    /// <summary>Plays an effect; the index of the channel chosen, or <see cref="NoChannel"/>.</summary>
    public int PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = true, float pitch = 1f,
        float delay = 0f, bool useNativeAudio = false)
    {
        if (clipManager is null || !Admits(seVolume, volume)) return NoChannel;
        // An idle channel is preferred; the busy one with the earliest estimated end is the
        // fallback. If four busy channels end in 3, 1, 2 and 5 seconds, index 1 is taken.
        int free = -1, steal = -1;
        var earliest = DateTime.MaxValue;
        for (int i = 0; i < seChannels.Length; i++)
        {
            var channel = seChannels[i];
            if (channel.Busy)
            {
                // The same effect restarts on its own channel, even if an idle one was found
                // earlier. The search ends here, so only the first match is stopped.
                if (stopSame && channel.ClipName == name)
                {
                    channel.StopImmediately();
                    free = i;
                    break;
                }
                // Strictly earlier, so a channel whose estimated end is DateTime.MaxValue is not
                // stolen.
                if (channel.EstimatedEndTime < earliest)
                {
                    earliest = channel.EstimatedEndTime;
                    steal = i;
                }
            }
            else if (free < 0)
            {
                free = i;
            }
        }
        int chosen = free >= 0 ? free : steal;
        // Checked before the load, so a request without a channel does not bring a clip into the
        // cache.
        if (chosen < 0) return NoChannel;
        var clip = clipManager.Load(name, useNativeAudio);
        seChannels[chosen].RequestPlay(clip, volume, seVolume + masterVolume, loop, pitch, delay, 0f, false, silenceDb, useNativeAudio);
        return chosen;
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (IsSeIndex(channelIndex)) seChannels[channelIndex].SetPitch(pitch);
    }

    public void SetSeVolume(int channelIndex, float volume)
    {
        if (IsSeIndex(channelIndex)) seChannels[channelIndex].SetVolume(volume);
    }

    public void StopSe(int channelIndex, float fadeDuration = 0f)
    {
        if (IsSeIndex(channelIndex)) seChannels[channelIndex].Stop(fadeDuration, silenceDb);
    }

    public void StopSe(string name, float fadeDuration = 0f)
    {
        foreach (var channel in seChannels)
            if (channel.ClipName == name) channel.Stop(fadeDuration, silenceDb);
    }

    public void StopAllLoopSe()
    {
        foreach (var channel in seChannels)
            if (channel.Looping) channel.StopImmediately();
    }

    public void StopAllSe()
    {
        foreach (var channel in seChannels) channel.StopImmediately();
    }

    public void StopAll(bool immediately = false)
    {
        // The flag affects music only: it fades over 0.5 seconds or stops with no fade, while
        // effects are cut at once either way.
        StopBgm(immediately ? 0f : 0.5f);
        StopAllSe();
    }

    public void Preload(IEnumerable<string> names, bool useNativeAudio)
    {
        foreach (var name in names) Preload(name, useNativeAudio);
    }

    /// <summary>
    /// Takes no reference, so trimming or UnloadUnused may drop the clip again before its first
    /// play.
    /// </summary>
    public void Preload(string name, bool useNativeAudio) => clipManager?.Load(name, useNativeAudio);

    public void UnloadUnused() => clipManager?.UnloadUnused();

    public bool IsClipLoading(string name) => clipManager?.IsLoading(name) ?? false;

    public bool IsAnyClipLoading(IEnumerable<string> names)
    {
        foreach (var name in names)
            if (IsClipLoading(name)) return true;
        return false;
    }

    public void ManualUpdate(float deltaTime)
    {
        if (clipManager is null) return;
        // Clips come first, so a load that has just finished is visible to the channels in this
        // same pass.
        clipManager.ManualUpdate(deltaTime);
        foreach (var channel in seChannels) channel.ManualUpdate(deltaTime, masterVolume + seVolume, silenceDb);
        foreach (var channel in bgmChannels) channel.ManualUpdate(deltaTime, masterVolume + bgmVolume, silenceDb);
        // Runs after the channels have updated. If the old music was on channel 0, the reserved
        // one waits on channel 1 and the next index is 0; once channel 0 is not busy, channel 1 is
        // released.
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].EndPause();
            bgmReserved = false;
        }
    }

    public void Dispose()
    {
        // Channels go before the cache, which unloads its clips whatever their reference count.
        // The emptied fields make a second call do nothing.
        foreach (var channel in bgmChannels) channel.Dispose();
        foreach (var channel in seChannels) channel.Dispose();
        bgmChannels = [];
        seChannels = [];
        clipManager?.Dispose();
        clipManager = null;
    }

    /// <summary>
    /// 1 gives 0 dB and 0.5 about -6; zero and below have no usable logarithm and get the lowest
    /// float.
    /// </summary>
    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : float.MinValue;

    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);

    /// <summary>The gate for new sounds: not muted and louder than silence in total.</summary>
    private bool Admits(float groupVolume, float volume) => !muted && silenceDb < masterVolume + groupVolume + volume;

    /// <summary>
    /// NoChannel is negative and fails this test, so callers can pass on what PlaySe returned
    /// without checking it.
    /// </summary>
    private bool IsSeIndex(int index) => index >= 0 && index < seChannels.Length;
}
