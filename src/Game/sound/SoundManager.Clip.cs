/*
 * Tracks one named clip from its load request to its unloading. A clip starts out loading;
 * ManualUpdate polls the request and ends that state by setting either AudioClip or Exception, and
 * Dispose hands a loaded asset back to the loader. The clip does not unload itself when its count
 * drops: ClipManager reads the count and decides.
 */
using Engine;

namespace Brindle;

public sealed partial class SoundManager
{
    /// <summary>One loaded or loading clip of the cache, with the number of channels that refer to it.</summary>
    public sealed class Clip : IDisposable
    {
        internal int referenceCount;
        internal AudioClipRequest? loadRequest;
        internal readonly bool useNativeAudio;

        internal Clip(AudioClipRequest loadRequest, string name, bool useNativeAudio)
        {
            this.loadRequest = loadRequest;
            Name = name;
            this.useNativeAudio = useNativeAudio;
        }

        public string Name { get; }

        /// <summary>Why the load failed, or null.</summary>
        public Exception? Exception { get; private set; }

        public LinkedListNode<Clip>? ListNode { get; internal set; }

        public AudioClip? AudioClip { get; private set; }

        /// <summary>
        /// A failed load counts as finished too, so the cache can drop such a clip.
        /// </summary>
        public bool Loading => AudioClip is null && Exception is null;

        public float Length => AudioClip?.Length ?? 0f;

        public bool Referenced => referenceCount > 0;

        public void Refer() => referenceCount++;

        public void Release() => referenceCount--;

        public void ManualUpdate(float deltaTime)
        {
            // The result is taken once: later calls return here, as do calls after Dispose, which
            // clears the request.
            if (!Loading || loadRequest is not { IsDone: true }) return;
            var asset = loadRequest.Asset;
            if (asset is null) Exception = new InvalidOperationException("can't load asset name=" + Name);
            else if (asset is not AudioClip audioClip) Exception = new InvalidOperationException("the asset is not AudioClip type=" + asset.GetType().Name);
            else AudioClip = audioClip;
            if (Exception is not null) Log.Exception(Exception);
        }

        public void Dispose()
        {
            // Reads the request, not AudioClip, so a load that finished after the last
            // ManualUpdate is unloaded as well.
            if (loadRequest is { IsDone: true, Asset: AudioClip loaded }) AudioClipLoader.Unload(loaded);
            loadRequest = null;
        }
    }
}
