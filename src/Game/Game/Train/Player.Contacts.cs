using OreExpress.Engine.Physics;

namespace OreExpress.Game;

// The entry points of the relays on the locomotive and the wagons. What a contact means (bouncing off a lock,
// ramming, breaking) arrives with the world objects; until then contacts change nothing.
public sealed partial class Player
{
    /// <summary>A wagon (<paramref name="isHead"/> false) or the locomotive began touching another body.</summary>
    public void OnTrainCollisionEnter(Contact collision, bool isHead)
    {
        _ = collision;
        _ = isHead;
    }
}
