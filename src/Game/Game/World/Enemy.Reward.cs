/*
 * Gives Enemy an empty PayOut; the reward coins are spawned in CoOnCollide.
 */
namespace OreExpress.Game;

public sealed partial class Enemy
{
    private void PayOut()
    {
    }
}
