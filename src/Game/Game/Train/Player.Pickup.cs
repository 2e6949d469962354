namespace OreExpress.Game;

// The seam between the rams and the cargo: rocks and chipped pieces offer every ore piece they make here.
public sealed partial class Player
{
    /// <summary>
    /// Offers a freshly made ore piece to the cargo (<paramref name="instant"/>: it may jump aboard at once). The
    /// cargo that takes pieces aboard is built with the wagons' loading; until then every piece is refused and
    /// stays in the world where it was thrown.
    /// </summary>
    public bool TryCollectResource(Resource piece, bool instant)
    {
        _ = piece;
        _ = instant;
        return false;
    }
}
