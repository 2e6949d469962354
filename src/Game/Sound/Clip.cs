using OreExpress.Engine.Audio;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Resources;

namespace Tavrio.HyperCasual;

/// <summary>
/// One cached clip: its asynchronous load, the decoded audio once the load is done, or the error that ended it.
/// Channels that hold it count themselves in <see cref="referenceCount"/>.
/// </summary>
public sealed class Clip : IDisposable
{
    internal int referenceCount;
    internal ResourceRequest? loadRequest;
    internal bool useNativeAudio;
    internal AudioClip? audioAsset;

    internal Clip(string name, ResourceRequest? loadRequest, bool useNativeAudio)
    {
        Name = name;
        this.loadRequest = loadRequest;
        this.useNativeAudio = useNativeAudio;
        ListNode = new LinkedListNode<Clip>(this);
    }

    /// <summary>The requested name without the root folder; the cache key.</summary>
    public string Name { get; }

    public Exception? Exception { get; private set; }

    internal LinkedListNode<Clip> ListNode { get; }

    public int ReferenceCount => referenceCount;

    public bool Loading => audioAsset == null && Exception == null;

    /// <summary>The loaded clip's length in seconds; 0 while there is none.</summary>
    public float Length => audioAsset?.Length ?? 0f;

    public bool Referenced => referenceCount > 0;

    public AudioClip? AudioAsset => audioAsset;

    /// <summary>Takes the finished load over; an error is logged once, when the load completes.</summary>
    public void ManualUpdate(float deltaTime)
    {
        if (!Loading || loadRequest is not { IsDone: true } request)
            return;
        switch (request.Asset)
        {
            case null:
                Fail(new ClipLoadException("can't load asset name=" + Name));
                break;
            case AudioClip clip:
                audioAsset = clip;
                break;
            default:
                Fail(new ClipLoadException($"asset is not an audio clip name={Name} type={request.AssetTypeName}"));
                break;
        }
    }

    private void Fail(Exception error)
    {
        Exception = error;
        Log.Exception(error);
    }

    public void Refer() => referenceCount++;

    public void Release() => referenceCount--;

    public void Dispose()
    {
        if (loadRequest is { IsDone: true, Asset: AudioClip asset })
            asset.Release();
        loadRequest = null;
    }

    public override string ToString() => $"{Name} (refs {referenceCount}{(Loading ? ", loading" : "")}{(Exception != null ? ", failed" : "")})";
}
