/*
 * Selects a damage: in JSON, Truncate and Flip hit bytes, the others the parsed tree.
 */
namespace OreExpress.Game.Tests.Robustness;

public enum DamageKind
{
    Null,
    SwapType,
    Huge,
    NonFinite,
    Duplicate,
    Remove,
    Truncate,
    Flip,
    Scale,
    WholeForm,
}
