/*
 * Keeps clips ready for reuse and limits how many stay. The dictionary finds a clip by name and
 * the linked list orders the same clips by last request, so Load adds to both and Unload removes
 * from both. ManualUpdate first lets the clips pick up finished loads, then trims from the old
 * end. Clips that are referenced or still loading are skipped, so the count can stay above
 * cacheSize.
 */
using Engine;

namespace Brindle;

public sealed partial class SoundManager
{
    /// <summary>The clip cache: clips by name, ranked most recently requested first; unreferenced ones go once the cache is over its size.</summary>
    public sealed class ClipManager : IDisposable
    {
        internal readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
        internal readonly LinkedList<Clip> rankedClips = new();
        internal readonly int cacheSize;
        internal readonly string rootPath;

        public ClipManager(string rootPath, int cacheSize)
        {
            this.rootPath = rootPath;
            this.cacheSize = cacheSize;
        }

        public int Count => clips.Count;

        public Clip Load(string name, bool useNativeAudio)
        {
            if (clips.TryGetValue(name, out var known))
            {
                // Moving the node itself keeps ListNode valid and needs no search of the list.
                rankedClips.Remove(known.ListNode!);
                rankedClips.AddFirst(known.ListNode!);
                return known;
            }
            var clip = new Clip(AudioClipLoader.LoadAsync(rootPath + name), name, useNativeAudio);
            clips.Add(name, clip);
            clip.ListNode = rankedClips.AddFirst(clip);
            return clip;
        }

        public void ManualUpdate(float deltaTime)
        {
            for (var node = rankedClips.First; node is not null; node = node.Next) node.Value.ManualUpdate(deltaTime);
            // With cacheSize 32 and 34 clips, a referenced clip at the tail is passed over and the
            // next two idle ones go.
            for (var node = rankedClips.Last; node is not null && clips.Count > cacheSize;)
            {
                // Read before Unload, because removing a node from the list clears its links.
                var previous = node.Previous;
                var clip = node.Value;
                if (clip.referenceCount < 1 && !clip.Loading) Unload(clip);
                node = previous;
            }
        }

        public void UnloadUnused()
        {
            for (var node = rankedClips.Last; node is not null;)
            {
                var previous = node.Previous;
                if (!node.Value.Referenced && !node.Value.Loading) Unload(node.Value);
                node = previous;
            }
        }

        public bool IsLoading(string name) => clips.TryGetValue(name, out var clip) && clip.Loading;

        public float GetClipLength(string name) => clips.TryGetValue(name, out var clip) ? clip.Length : 0f;

        public void TryUnload(string name)
        {
            if (!clips.TryGetValue(name, out var clip)) return;
            // Gives back one reference first; the clip goes only if none is left. One still
            // loading stays for a later ManualUpdate or UnloadUnused.
            clip.Release();
            if (!clip.Referenced && !clip.Loading) Unload(clip);
        }

        public void Unload(Clip clip)
        {
            clips.Remove(clip.Name);
            if (clip.ListNode?.List is not null) rankedClips.Remove(clip.ListNode);
            clip.Dispose();
        }

        public void Dispose()
        {
            // References are not checked here, so channels must be done with the clips before this
            // runs.
            foreach (var clip in rankedClips) clip.Dispose();
            clips.Clear();
            rankedClips.Clear();
        }
    }
}
