using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Game;

// The cargo aboard survives a relaunch: whenever a piece lands in a wagon or leaves it, the pieces aboard are saved
// by kind ("Ore_Copper:5;Ore_Iron:2" under "Cargo"), and the next start loads the same pieces back into the wagons.
public sealed partial class Player
{
    public const string CargoKey = "Cargo";

    // Texts of past saves, looked up by their characters: cargo goes up and down through the same few states, so
    // once warm a save makes no string. Bounded: a cache that fills is started again.
    private const int KeptCargoTexts = 512;

    private readonly List<(string Kind, int Count)> cargoCounts = [];
    private readonly HashSet<string> cargoTexts = new(KeptCargoTexts, StringComparer.Ordinal);
    private char[] cargoText = new char[64];

    /// <summary>Writes the pieces aboard, counted by kind, to the store (saved at the end of the frame).</summary>
    public void SaveCargo()
    {
        // Counted by kind in the order the kinds came aboard, into kept buffers.
        cargoCounts.Clear();
        foreach (var piece in currentResources)
        {
            var kind = KindOf(piece);
            var i = cargoCounts.Count - 1;
            while (i >= 0 && cargoCounts[i].Kind != kind)
                i--;
            if (i < 0)
                cargoCounts.Add((kind, 1));
            else
                cargoCounts[i] = (kind, cargoCounts[i].Count + 1);
        }
        var length = 0;
        foreach (var (kind, count) in cargoCounts)
        {
            // A kind, a colon, at most ten digits and a separator.
            if (length + kind.Length + 12 > cargoText.Length)
                Array.Resize(ref cargoText, Math.Max(2 * cargoText.Length, length + kind.Length + 12));
            if (length > 0)
                cargoText[length++] = ';';
            kind.CopyTo(cargoText.AsSpan(length));
            length += kind.Length;
            cargoText[length++] = ':';
            count.TryFormat(cargoText.AsSpan(length), out var digits, default, CultureInfo.InvariantCulture);
            length += digits;
        }
        Scene.Store.SetString(CargoKey, CargoText(cargoText.AsSpan(0, length)));
        Scene.Store.RequestSave();
    }

    private string CargoText(ReadOnlySpan<char> written)
    {
        if (cargoTexts.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(written, out var kept))
            return kept;
        if (cargoTexts.Count >= KeptCargoTexts)
            cargoTexts.Clear();
        var text = written.ToString();
        cargoTexts.Add(text);
        return text;
    }

    /// <summary>
    /// Loads the saved cargo back aboard, up to the capacity; a kind the game no longer has, or a damaged entry, is
    /// logged and left out.
    /// </summary>
    public void RestoreCargo()
    {
        var saved = Scene.Store.GetString(CargoKey);
        if (string.IsNullOrEmpty(saved) || bodies.Count == 0)
            return;
        var at = (trainRigidbody?.Position ?? Transform.Position) + System.Numerics.Vector3.UnitY * 0.5f;
        foreach (var entry in saved.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count < 0
                || !Scene.Templates.TryGet(parts[0], out var template))
            {
                Log.Warning($"The saved cargo \"{entry}\" cannot be loaded; it is left out");
                continue;
            }
            for (var i = 0; i < count && currentCapacity < maxCapacity; i++)
            {
                var copy = Scene.Spawn(template, level?.Transform, go =>
                {
                    go.Transform.Position = at;
                    go.Transform.Rotation = System.Numerics.Quaternion.Identity;
                });
                var piece = copy.GetComponentInChildren<Resource>(includeInactive: true);
                if (piece == null)
                {
                    Scene.Destroy(copy);
                    continue;
                }
                piece.template = template;
                TryCollectResource(piece, instant: true);
            }
        }
    }

    private static string KindOf(Resource piece) => piece.template?.Name ?? piece.GameObject.Name;
}
