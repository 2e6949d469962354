namespace Tavrio.HyperCasual;

/// <summary>Whether the device can reach a network at this moment; asked on the main thread, at most a few times a second.</summary>
public interface IReachability
{
    bool NetworkReachable { get; }
}
