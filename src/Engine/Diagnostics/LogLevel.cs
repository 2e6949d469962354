/*
 * Ranks log severity by declaration order, which the level filters compare numerically.
 */
namespace OreExpress.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
