/*
 * Pairs an asset's loaded content, text or raw bytes, with its path.
 */
namespace OreExpress.Engine.Resources;

public sealed record TextAsset(string Path, string Text);

public sealed record BytesAsset(string Path, byte[] Bytes);
