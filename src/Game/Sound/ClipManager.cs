/*
 * Holds each clip twice, in a dictionary to find it by name and in a linked list for the order of
 * requests, so the two have to change together. Load puts a clip at the front of the list,
 * ManualUpdate first completes loads and then trims from the back, and Unload takes a clip out of
 * both before disposing it. After Dispose both are null: Load throws, while lookups find nothing.
 */
using OreExpress.Engine.Resources;

namespace Tavrio.HyperCasual;

/// <summary>
/// The clip cache: clips by name, ranked most recently requested first. Above <see cref="cacheSize"/> clips,
/// the least recently requested ones that no channel holds and that are not loading are unloaded each frame.
/// A clip whose load failed stays cached with its error until it is trimmed or <see cref="UnloadUnused"/> runs.
/// </summary>
public sealed class ClipManager : IDisposable
{
    private readonly ResourceStore store;
    private Dictionary<string, Clip>? clips = new(StringComparer.Ordinal);
    private LinkedList<Clip>? rankedClips = new();
    private readonly int cacheSize;
    private readonly string rootPath;

    public ClipManager(ResourceStore store, string assetRootPath, int cacheSize)
    {
        this.store = store;
        this.cacheSize = cacheSize;
        // The slash is added here, so a root of "sounds" and the name "hit" load "sounds/hit"; an
        // empty root leaves the name as it is.
        rootPath = string.IsNullOrEmpty(assetRootPath) ? "" : assetRootPath + "/";
    }

    public int Count => clips?.Count ?? 0;

    /// <summary>Most recently requested first.</summary>
    public IEnumerable<Clip> RankedClips => rankedClips ?? Enumerable.Empty<Clip>();

    public Clip? Find(string name) => clips != null && clips.TryGetValue(name, out var clip) ? clip : null;

    public Clip Load(string name, bool useNativeAudio)
    {
        ObjectDisposedException.ThrowIf(clips == null || rankedClips == null, this);
        if (clips.TryGetValue(name, out var cached))
        {
            rankedClips.Remove(cached.ListNode);
            rankedClips.AddFirst(cached.ListNode);
            return cached;
        }
        var clip = new Clip(name, store.LoadAsync(rootPath + name), useNativeAudio);
        clips.Add(name, clip);
        rankedClips.AddFirst(clip.ListNode);
        return clip;
    }

    public void Unload(Clip clip)
    {
        if (clips == null || rankedClips == null)
            return;
        // Compared by reference, so that unloading a clip that has already left the cache does not
        // remove a newer one of the same name.
        if (clips.TryGetValue(clip.Name, out var cached) && ReferenceEquals(cached, clip))
            clips.Remove(clip.Name);
        if (clip.ListNode.List == rankedClips)
            rankedClips.Remove(clip.ListNode);
        clip.Dispose();
    }

    public void TryUnload(string name)
    {
        var clip = Find(name);
        if (clip == null)
            return;
        clip.referenceCount--;
        if (clip.referenceCount <= 0 && !clip.Loading)
            Unload(clip);
    }

    public void UnloadUnused()
    {
        for (var node = rankedClips?.First; node != null;)
        {
            // Read before Unload, because a node taken out of the list loses its Next.
            var next = node.Next;
            if (node.Value.referenceCount <= 0 && !node.Value.Loading)
                Unload(node.Value);
            node = next;
        }
    }

    public bool IsLoading(string name) => Find(name)?.Loading ?? false;

    public float GetClipLength(string name) => Find(name)?.Length ?? 0f;

    public void ManualUpdate(float deltaTime)
    {
        if (rankedClips == null)
            return;
        for (var node = rankedClips.First; node != null; node = node.Next)
            node.Value.ManualUpdate(deltaTime);
        // Clips that are held or still loading are passed over, so the cache can stay above its
        // size: with a size of 2 and three held clips, nothing is unloaded.
        for (var node = rankedClips.Last; node != null && rankedClips.Count > cacheSize;)
        {
            var previous = node.Previous;
            if (node.Value.referenceCount <= 0 && !node.Value.Loading)
                Unload(node.Value);
            node = previous;
        }
    }

    public void Dispose()
    {
        if (rankedClips != null)
        {
            foreach (var clip in rankedClips)
                clip.Dispose();
        }
        clips = null;
        rankedClips = null;
    }
}
