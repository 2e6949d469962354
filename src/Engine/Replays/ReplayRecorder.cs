/*
 * Turns each tick's input into compact delta records that ReplayPlayer can read back. The
 * constructor writes the header, then BeforeTick appends one frame record holding only the values
 * that differ from the last ones written, and AfterTick adds a checkpoint when one is due. Finish
 * closes the recording with an end record, and Dispose releases the stream. All of them append to
 * one shared buffer at the position in used, and Flush empties it into the stream. The remembered
 * last values must follow exactly what the player rebuilds, so starting values, field order and
 * field sizes have to match its ReadFrame.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Input;

namespace OreExpress.Engine.Replays;

/// <summary>
/// Records a session as it plays: per tick only what changed in the input, the screen and the frame length, and
/// the scene's state hash every <see cref="ReplayHeader.CheckpointInterval"/> frames. Frame lengths are rounded to
/// the clock's own precision before the tick, so the recorded session and its playback tick on identical values.
/// Written through a fixed buffer that reaches the file every half second: a crash keeps all but that last moment.
/// Nothing is allocated per frame. A write failure stops the recording with one warning; the game plays on.
/// </summary>
public sealed class ReplayRecorder : IFrameDriver, IDisposable
{
    /// <summary>
    /// Counted in frames, not time: half a second at 60 frames a second, longer when the game runs
    /// slower.
    /// </summary>
    private const int FlushEveryFrames = 30;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtons = Enum.GetValues<GamepadButton>().Length;

    private readonly Stream stream;
    private readonly byte[] buffer = new byte[64 * 1024];
    private readonly bool[] down = new bool[KeyCount];
    /// <summary>
    /// Scratch space for the keys that flipped in the current frame. Each index and their count are
    /// stored as single bytes, so Key must stay within 255 members.
    /// </summary>
    private readonly byte[] toggled = new byte[KeyCount];
    private readonly Touch[] touches = new Touch[ReplayFormat.MaxTouches];
    private readonly IStateHashSource? hashSource;
    private readonly int checkpointInterval;
    private int used;
    private int touchCount;
    /// <summary>
    /// NaN differs bit for bit from any clamped length, so the first frame states its duration. The
    /// -1 sizes below force the screen size out in the same way.
    /// </summary>
    private float frameLength = float.NaN;
    /// <summary>
    /// Must equal the player's starting value, as must the window bits: a first frame that matches
    /// the default writes nothing and relies on the player already holding it.
    /// </summary>
    private byte buttons = 0x08;
    private Vector2 mouse;
    private Vector2 stick;
    private int width = -1;
    private int padBits;
    private int windowBits = 1;
    private int height = -1;
    private long framesSinceFlush;
    private bool failed;
    private bool finished;

    public ReplayRecorder(Stream stream, ReplayHeader header, IStateHashSource? hashSource = null)
    {
        this.stream = stream;
        this.hashSource = hashSource;
        // An interval of zero or less becomes 1, a checkpoint every frame, which also keeps the
        // modulo in AfterTick from dividing by zero.
        checkpointInterval = Math.Max(1, header.CheckpointInterval);
        Path = (stream as FileStream)?.Name;
        var json = JsonSerializer.SerializeToUtf8Bytes(header, ReplayHeader.Json);
        ReplayFormat.Magic.CopyTo(buffer);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(4), ReplayFormat.Version);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(8), json.Length);
        used = 12;
        Put(json);
        // The header goes out at once, so a session that dies in its first frames still leaves a
        // file with a readable header.
        Flush();
    }

    /// <summary>The file written, when recording to a file.</summary>
    public string? Path { get; }

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes written so far, header included.</summary>
    public long Bytes { get; private set; }

    /// <summary>Opens <paramref name="path"/> for a new recording; null (with a warning) when it cannot be written.</summary>
    public static ReplayRecorder? Create(string path, ReplayHeader header, IStateHashSource? hashSource = null)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // CreateNew fails on an existing file, so an earlier recording is not overwritten;
            // that ends in the warning below. Read sharing lets the file be copied during the
            // session, and size 0 turns off the stream's own buffering because this class already
            // buffers.
            var file = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 });
            return new ReplayRecorder(file, header, hashSource);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The session is not recorded: {path} cannot be written ({e.Message})");
            return null;
        }
    }

    public void BeforeTick(Scene scene, ref double realSeconds)
    {
        var clock = scene.Clock;
        // Runs even after a failure or Finish, so the game ticks on the same values whether or not
        // it is being recorded. A length of 0.1 becomes the nearest float, about 0.1000000015, and
        // that exact value is what the player restores.
        var rounded = (float)Math.Clamp(realSeconds, 0, clock.MaxFrameDuration);
        realSeconds = rounded;
        if (failed || finished)
            return;
        // Room for the largest frame is made up front, because the flag bytes are filled in by
        // position afterwards. A flush in the middle of a record would reset used and leave those
        // positions pointing at the wrong bytes.
        if (buffer.Length - used < ReplayFormat.MaxFrameBytes)
            Flush();
        var input = scene.Input;
        buffer[used++] = ReplayFormat.FrameTag;
        var flagsAt = used++;
        byte flags = 0;
        // Comparing bits rather than values also tells 0 from -0.
        if (BitConverter.SingleToInt32Bits(rounded) != BitConverter.SingleToInt32Bits(frameLength))
        {
            flags |= ReplayFormat.FrameDurationChanged;
            PutFloat(rounded);
            frameLength = rounded;
        }
        // Only flips are stored, as the player inverts its own copy of each listed key. One lost
        // or repeated flip would leave that key wrong until the end.
        var changed = 0;
        for (var k = 0; k < KeyCount; k++)
        {
            var now = input.IsDown((Key)k);
            if (now != down[k])
            {
                down[k] = now;
                toggled[changed++] = (byte)k;
            }
        }
        if (changed > 0)
        {
            flags |= ReplayFormat.KeysChanged;
            buffer[used++] = (byte)changed;
            toggled.AsSpan(0, changed).CopyTo(buffer.AsSpan(used));
            used += changed;
        }
        // Left held with the mouse present gives 1 + 8 = 9, which differs from the starting 8 and
        // so is written.
        var b = (byte)((input.IsDown(PointerButton.Left) ? 1 : 0) | (input.IsDown(PointerButton.Right) ? 2 : 0) |
                       (input.IsDown(PointerButton.Middle) ? 4 : 0) | (input.MousePresent ? 8 : 0));
        if (b != buttons)
        {
            flags |= ReplayFormat.ButtonsChanged;
            buffer[used++] = b;
            buttons = b;
        }
        if (input.MousePosition != mouse)
        {
            flags |= ReplayFormat.MouseMoved;
            mouse = input.MousePosition;
            PutFloat(mouse.X);
            PutFloat(mouse.Y);
        }
        // Compared with zero, not with the last frame: the player resets the wheel every frame, so
        // a steady scroll must be written each time.
        if (input.MouseWheel != 0)
        {
            flags |= ReplayFormat.Wheel;
            PutFloat(input.MouseWheel);
        }
        if (input.GamepadStick != stick)
        {
            flags |= ReplayFormat.StickChanged;
            stick = input.GamepadStick;
            PutFloat(stick.X);
            PutFloat(stick.Y);
        }
        if (TouchesChanged(input.Touches))
        {
            flags |= ReplayFormat.TouchesChanged;
            // Touches beyond the limit are dropped. Each one kept takes 21 bytes: 4 for the
            // finger, 16 for four floats and 1 for the phase.
            touchCount = Math.Min(input.TouchCount, ReplayFormat.MaxTouches);
            buffer[used++] = (byte)touchCount;
            for (var i = 0; i < touchCount; i++)
            {
                var t = touches[i] = input.Touches[i];
                BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(used), t.FingerId);
                used += 4;
                PutFloat(t.Position.X);
                PutFloat(t.Position.Y);
                PutFloat(t.DeltaPosition.X);
                PutFloat(t.DeltaPosition.Y);
                buffer[used++] = (byte)t.Phase;
            }
        }
        var pad = 0;
        for (var i = 0; i < PadButtons; i++)
        {
            if (input.IsDown((GamepadButton)i))
                pad |= 1 << i;
        }
        var window = (scene.Screen.Focused ? 1 : 0) | (input.GamepadConnected ? 2 : 0);
        var screenChanged = scene.Screen.Width != width || scene.Screen.Height != height;
        // The second flag byte exists only when one of these three changed. A frame where nothing
        // changed takes two bytes, the tag and a zero flag byte.
        if (screenChanged || pad != padBits || window != windowBits)
        {
            flags |= ReplayFormat.Extended;
            var extAt = used++;
            byte ext = 0;
            if (screenChanged)
            {
                ext |= ReplayFormat.ScreenChanged;
                width = scene.Screen.Width;
                height = scene.Screen.Height;
                BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(used), width);
                BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(used + 4), height);
                used += 8;
            }
            if (pad != padBits)
            {
                ext |= ReplayFormat.PadChanged;
                padBits = pad;
                // Two bytes hold at most 16 gamepad buttons; a longer enum would need a wider
                // field here and in the player.
                BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(used), (ushort)pad);
                used += 2;
            }
            if (window != windowBits)
            {
                ext |= ReplayFormat.WindowChanged;
                windowBits = window;
                buffer[used++] = (byte)window;
            }
            buffer[extAt] = ext;
        }
        buffer[flagsAt] = flags;
        Frames++;
    }

    public void AfterTick(Scene scene)
    {
        if (failed || finished)
            return;
        var frame = scene.Clock.FrameCount;
        // Uses the scene clock's count, not Frames, since the player checks the stored number
        // against its own clock.
        if (frame % checkpointInterval == 0)
            PutHash(ReplayFormat.CheckpointTag, frame, SceneStateHash.Compute(scene, hashSource));
        if (++framesSinceFlush >= FlushEveryFrames)
            Flush();
    }

    /// <summary>Ends the recording with the final state's hash, so playback can tell a whole session from a cut one.</summary>
    public void Finish(Scene scene)
    {
        if (finished)
            return;
        if (!failed)
        {
            // Hashes the scene as it stands now, while the player compares right after its last
            // tick. Call this before anything else alters the scene, or the replay ends as
            // desynced.
            PutHash(ReplayFormat.EndTag, scene.Clock.FrameCount, SceneStateHash.Compute(scene, hashSource));
            Flush();
        }
        finished = true;
    }

    /// <summary>Writes what is buffered to the file (a crash report copies the file after this).</summary>
    public void Flush()
    {
        framesSinceFlush = 0;
        if (failed || used == 0)
        {
            // After a failure, whatever was gathered is discarded without another attempt, which
            // keeps the warning to one.
            used = 0;
            return;
        }
        try
        {
            stream.Write(buffer, 0, used);
            stream.Flush();
            Bytes += used;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failed = true;
            Log.Warning($"The session recording stopped: {e.Message}");
        }
        used = 0;
    }

    public void Dispose()
    {
        // Writes no end record: without an earlier Finish the player reports the recording as cut.
        Flush();
        stream.Dispose();
    }

    private bool TouchesChanged(IReadOnlyList<Touch> current)
    {
        var n = Math.Min(current.Count, ReplayFormat.MaxTouches);
        if (n != touchCount)
            return true;
        for (var i = 0; i < n; i++)
        {
            if (current[i] != touches[i])
                return true;
        }
        return false;
    }

    /// <summary>
    /// Takes 13 bytes: tag, 4 for the frame and 8 for the hash. The frame number wraps past 32
    /// bits, and the player narrows its own count the same way before comparing.
    /// </summary>
    private void PutHash(byte tag, long frame, ulong hash)
    {
        if (buffer.Length - used < 13)
            Flush();
        buffer[used++] = tag;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(used), (uint)frame);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(used + 4), hash);
        used += 12;
    }

    /// <summary>
    /// Does not check for space; it relies on the room BeforeTick made.
    /// </summary>
    private void PutFloat(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(used), v);
        used += 4;
    }

    private void Put(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > buffer.Length - used)
        {
            // Only the header can be this large: write it straight through.
            Flush();
            stream.Write(bytes);
            Bytes += bytes.Length;
            return;
        }
        bytes.CopyTo(buffer.AsSpan(used));
        used += bytes.Length;
    }
}
