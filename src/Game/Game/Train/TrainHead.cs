/*
 * Passes the locomotive's physics callbacks straight to the player, and drops them silently while
 * that field is null, as before Init.
 */
using OreExpress.Engine;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>The locomotive's relay: its contacts and trigger volume reach the train.</summary>
public sealed class TrainHead : Component
{
    public Player? player;

    public void Init(Player owner) => player = owner;

    protected override void OnContactBegin(Contact contact) => player?.OnTrainCollisionEnter(contact, isHead: true);

    protected override void OnVolumeEnter(Collider other) => player?.OnHeadTriggerEnter(other);

    /// <summary>
    /// Shares the enter handler, so one collider can reach OnHeadTriggerEnter repeatedly while it
    /// stays inside.
    /// </summary>
    protected override void OnVolumeStay(Collider other) => player?.OnHeadTriggerEnter(other);
}
