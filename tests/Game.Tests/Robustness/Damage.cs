using System.Globalization;

namespace OreExpress.Game.Tests.Robustness;

/// <summary>One change to a file: <see cref="At"/> in [0, 1) picks the place, <see cref="Variant"/> the flavour.</summary>
public readonly record struct Damage(DamageKind Kind, double At, int Variant)
{
    public bool IsBytes => Kind is DamageKind.Truncate or DamageKind.Flip;

    public override string ToString() => $"{Kind}@{At.ToString("0.###", CultureInfo.InvariantCulture)}/{Variant.ToString(CultureInfo.InvariantCulture)}";
}
