namespace OreExpress.Engine.Replays;

/// <summary>
/// The replay file: "OXRP", a format number, a length-prefixed JSON header (<see cref="ReplayHeader"/>), then
/// records, each a tag byte. A frame record carries only what changed since the frame before, so an idle frame
/// costs two bytes. Little-endian throughout.
/// </summary>
internal static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "OXRP"u8;

    public const int Version = 2;

    /// <summary>Everything the host handed the scene before one tick.</summary>
    public const byte FrameTag = (byte)'F';

    /// <summary>The scene's state hash after the tick of a frame: frame number (u32), hash (u64).</summary>
    public const byte CheckpointTag = (byte)'C';

    /// <summary>The session ended normally: frame count (u32), final hash (u64).</summary>
    public const byte EndTag = (byte)'E';

    // Frame flags: which parts follow, in this order.
    public const byte FrameDurationChanged = 0x01; // float32
    public const byte KeysChanged = 0x02; // u8 count, u8 key per toggled key
    public const byte ButtonsChanged = 0x04; // u8: bits 0-2 buttons, bit 3 mouse present
    public const byte MouseMoved = 0x08; // 2 × float32
    public const byte Wheel = 0x10; // float32
    public const byte StickChanged = 0x20; // 2 × float32
    public const byte TouchesChanged = 0x40; // u8 count, per touch: i32 id, 4 × float32, u8 phase
    public const byte Extended = 0x80; // u8 of the flags below, then their parts

    public const byte ScreenChanged = 0x01; // 2 × i32
    public const byte PadChanged = 0x02; // u16, one bit per gamepad button
    public const byte WindowChanged = 0x04; // u8: bit 0 focused, bit 1 gamepad connected

    /// <summary>The largest frame record: every key toggled, every part present, ten touches.</summary>
    public const int MaxFrameBytes = 2 + 4 + 1 + 255 + 1 + 8 + 4 + 8 + 1 + (10 * 21) + 1 + 8 + 2 + 1;

    public const int MaxTouches = 10;

    /// <summary>A header larger than this is not a replay header (a damaged or foreign file).</summary>
    public const int MaxHeaderBytes = 64 * 1024 * 1024;
}
