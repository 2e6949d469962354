using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using OreExpress.Engine.Input;

namespace OreExpress.Engine.Replays;

/// <summary>How a playback stands.</summary>
public enum ReplayOutcome
{
    Playing,

    /// <summary>Every frame played and the final state equals the recorded one.</summary>
    Complete,

    /// <summary>The recording stops without its end record (the session crashed, was killed, or the file was cut); played up to there.</summary>
    Cut,

    /// <summary>A checkpoint's state hash differed from the recorded one; playback stopped there.</summary>
    Desynced,
}

/// <summary>
/// Plays a recording back into a scene: before each tick it puts the recorded input, screen size and frame length in
/// place of the host's, after each tick it compares the scene's state hash with the recorded checkpoint. The scene
/// must be built the way the recorded one was (same seed, same store, same data): <see cref="Header"/> says how.
/// In a window, <see cref="Speed"/> and <see cref="Paused"/> decide how many recorded frames each shown frame plays.
/// </summary>
public sealed class ReplayPlayer : IFrameDriver
{
    /// <summary>Recordings are small (a few KB a minute); anything larger than this is not one.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtons = Enum.GetValues<GamepadButton>().Length;

    private readonly byte[] data;
    private readonly bool[] down = new bool[KeyCount];
    private readonly Touch[] touches = new Touch[ReplayFormat.MaxTouches];
    private int pos;
    private int touchCount;
    private float frameLength;
    private byte buttons = 0x08;
    private Vector2 mouse;
    private Vector2 stick;
    private int width;
    private int height;
    private float wheel;
    private int padBits;
    private int windowBits = 1;
    private int speedIndex = 2;
    private double speedCredit;

    private ReplayPlayer(byte[] data, int start, ReplayHeader header, IStateHashSource? hashSource)
    {
        this.data = data;
        pos = start;
        Header = header;
        HashSource = hashSource;
        width = header.Width;
        height = header.Height;
    }

    public ReplayHeader Header { get; }

    /// <summary>The game's part of the state hash; set once the scene is composed, before the first tick.</summary>
    public IStateHashSource? HashSource { get; set; }

    public ReplayOutcome Outcome { get; private set; }

    /// <summary>Frames played so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The frame count the recording ends at, once its end record was read.</summary>
    public long? RecordedFrames { get; private set; }

    /// <summary>The first checkpoint frame whose state differed, after a desync.</summary>
    public long? DesyncFrame { get; private set; }

    /// <summary>What ended the playback, in words (null while playing).</summary>
    public string? Message { get; private set; }

    public bool Finished => Outcome != ReplayOutcome.Playing;

    /// <summary>Checkpoints compared and equal so far.</summary>
    public int CheckpointsMatched { get; private set; }

    public bool Paused { get; set; }

    public float Speed => Speeds[speedIndex];

    /// <summary>Sets one of <see cref="Speeds"/>; any other value is refused.</summary>
    public void SetSpeed(float speed)
    {
        var i = Array.IndexOf(Speeds, speed);
        speedIndex = i >= 0 ? i : throw new ArgumentOutOfRangeException(nameof(speed), speed, "not one of the playback speeds");
    }

    /// <summary>Steps the playback speed up or down one notch (×0.25 … ×8).</summary>
    public void ChangeSpeed(int notches) => speedIndex = Math.Clamp(speedIndex + notches, 0, Speeds.Length - 1);

    /// <summary>Reads a recording; throws <see cref="ReplayFileException"/> saying what is wrong with it.</summary>
    public static ReplayPlayer Open(string path, IStateHashSource? hashSource = null)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new ReplayFileException(path, "the file does not exist");
            if (info.LinkTarget == null && (info.Attributes & FileAttributes.Device) != 0)
                throw new ReplayFileException(path, "it is not a regular file");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (!stream.CanSeek)
                throw new ReplayFileException(path, "it is not a regular file");
            if (stream.Length > MaxFileBytes)
                throw new ReplayFileException(path, $"it is {stream.Length:N0} bytes, more than a recording can be ({MaxFileBytes:N0})");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException(path, e.Message);
        }
        return FromBytes(bytes, path, hashSource);
    }

    public static ReplayPlayer FromBytes(byte[] bytes, string name, IStateHashSource? hashSource = null)
    {
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual(ReplayFormat.Magic))
            throw new ReplayFileException(name, "it is not an Ore Express recording");
        var version = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        if (version != ReplayFormat.Version)
            throw new ReplayFileException(name, $"it is in recording format {version}; this game reads format {ReplayFormat.Version}");
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (length < 2 || length > ReplayFormat.MaxHeaderBytes || 12L + length > bytes.Length)
            throw new ReplayFileException(name, "its header is cut or damaged");
        ReplayHeader? header;
        try
        {
            header = JsonSerializer.Deserialize<ReplayHeader>(bytes.AsSpan(12, length), ReplayHeader.Json);
        }
        catch (JsonException e)
        {
            throw new ReplayFileException(name, $"its header is damaged ({e.Message})");
        }
        if (header == null || header.PhysicsStep <= 0 || !float.IsFinite(header.PhysicsStep) || header.Width <= 0 || header.Height <= 0)
            throw new ReplayFileException(name, "its header is damaged (no clock step or window size)");
        return new ReplayPlayer(bytes, 12 + length, header, hashSource);
    }

    public int TicksThisFrame(Scene scene)
    {
        if (Finished || Paused)
            return 0;
        speedCredit += Speed;
        var n = (int)Math.Floor(speedCredit);
        speedCredit -= n;
        return n;
    }

    public void BeforeTick(Scene scene, ref double realSeconds)
    {
        if (Finished)
            return;
        if (!ReadFrame())
        {
            Cut();
            return;
        }
        realSeconds = frameLength;
        var input = scene.Input;
        for (var k = 0; k < KeyCount; k++)
            input.SetKey((Key)k, down[k]);
        input.SetButton(PointerButton.Left, (buttons & 1) != 0);
        input.SetButton(PointerButton.Right, (buttons & 2) != 0);
        input.SetButton(PointerButton.Middle, (buttons & 4) != 0);
        input.MousePresent = (buttons & 8) != 0;
        input.MousePosition = mouse;
        input.MouseWheel = wheel;
        input.GamepadStick = stick;
        input.SetTouches(touches.AsSpan(0, touchCount));
        for (var i = 0; i < PadButtons; i++)
            input.SetGamepadButton((GamepadButton)i, (padBits & (1 << i)) != 0);
        input.GamepadConnected = (windowBits & 2) != 0;
        scene.Screen.Focused = (windowBits & 1) != 0;
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        Frames++;
    }

    public void AfterTick(Scene scene)
    {
        if (Finished)
            return;
        // The records that follow a frame describe its outcome: a checkpoint, or the end.
        while (pos < data.Length && data[pos] != ReplayFormat.FrameTag)
        {
            var tag = data[pos];
            if (tag != ReplayFormat.CheckpointTag && tag != ReplayFormat.EndTag)
            {
                Damaged();
                return;
            }
            if (data.Length - pos < 13)
            {
                Cut();
                return;
            }
            var frame = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 1));
            var recorded = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(pos + 5));
            pos += 13;
            var actual = SceneStateHash.Compute(scene, HashSource);
            if (frame != (uint)scene.Clock.FrameCount || actual != recorded)
            {
                Outcome = ReplayOutcome.Desynced;
                DesyncFrame = scene.Clock.FrameCount;
                Message = $"the replay differs from the recording at frame {scene.Clock.FrameCount} " +
                          $"(state {actual:x16}, recorded {recorded:x16} at frame {frame}); playback stopped there";
                return;
            }
            if (tag == ReplayFormat.EndTag)
            {
                RecordedFrames = frame;
                Outcome = ReplayOutcome.Complete;
                Message = $"the replay played all {Frames:N0} frames and ended in the recorded state";
                return;
            }
            CheckpointsMatched++;
        }
        if (pos >= data.Length)
            Cut();
    }

    private void Cut()
    {
        Outcome = ReplayOutcome.Cut;
        Message = $"the recording stops after frame {Frames:N0} without its end (the session crashed or the file was cut); played up to there";
    }

    private void Damaged()
    {
        Outcome = ReplayOutcome.Cut;
        Message = $"the recording is damaged after frame {Frames:N0}; played up to there";
    }

    private bool ReadFrame()
    {
        var span = data.AsSpan();
        if (span.Length - pos < 2 || span[pos] != ReplayFormat.FrameTag)
            return false;
        var p = pos + 1;
        var flags = span[p++];
        if ((flags & ReplayFormat.FrameDurationChanged) != 0)
        {
            if (!Need(p, 4))
                return false;
            frameLength = BinaryPrimitives.ReadSingleLittleEndian(span[p..]);
            p += 4;
        }
        if ((flags & ReplayFormat.KeysChanged) != 0)
        {
            if (!Need(p, 1) || !Need(p + 1, span[p]))
                return false;
            int n = span[p++];
            for (var i = 0; i < n; i++)
            {
                var k = span[p++];
                if (k >= KeyCount)
                    return false;
                down[k] = !down[k];
            }
        }
        if ((flags & ReplayFormat.ButtonsChanged) != 0)
        {
            if (!Need(p, 1))
                return false;
            buttons = span[p++];
        }
        if ((flags & ReplayFormat.MouseMoved) != 0)
        {
            if (!Need(p, 8))
                return false;
            mouse = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span[p..]), BinaryPrimitives.ReadSingleLittleEndian(span[(p + 4)..]));
            p += 8;
        }
        wheel = 0;
        if ((flags & ReplayFormat.Wheel) != 0)
        {
            if (!Need(p, 4))
                return false;
            wheel = BinaryPrimitives.ReadSingleLittleEndian(span[p..]);
            p += 4;
        }
        if ((flags & ReplayFormat.StickChanged) != 0)
        {
            if (!Need(p, 8))
                return false;
            stick = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span[p..]), BinaryPrimitives.ReadSingleLittleEndian(span[(p + 4)..]));
            p += 8;
        }
        if ((flags & ReplayFormat.TouchesChanged) != 0)
        {
            if (!Need(p, 1))
                return false;
            int n = span[p++];
            if (n > ReplayFormat.MaxTouches || !Need(p, n * 21))
                return false;
            for (var i = 0; i < n; i++)
            {
                var id = BinaryPrimitives.ReadInt32LittleEndian(span[p..]);
                var at = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span[(p + 4)..]), BinaryPrimitives.ReadSingleLittleEndian(span[(p + 8)..]));
                var delta = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span[(p + 12)..]), BinaryPrimitives.ReadSingleLittleEndian(span[(p + 16)..]));
                touches[i] = new Touch(id, at, delta, (TouchPhase)span[p + 20]);
                p += 21;
            }
            touchCount = n;
        }
        if ((flags & ReplayFormat.Extended) != 0)
        {
            if (!Need(p, 1))
                return false;
            var ext = span[p++];
            if ((ext & ReplayFormat.ScreenChanged) != 0)
            {
                if (!Need(p, 8))
                    return false;
                width = BinaryPrimitives.ReadInt32LittleEndian(span[p..]);
                height = BinaryPrimitives.ReadInt32LittleEndian(span[(p + 4)..]);
                p += 8;
            }
            if ((ext & ReplayFormat.PadChanged) != 0)
            {
                if (!Need(p, 2))
                    return false;
                padBits = BinaryPrimitives.ReadUInt16LittleEndian(span[p..]);
                p += 2;
            }
            if ((ext & ReplayFormat.WindowChanged) != 0)
            {
                if (!Need(p, 1))
                    return false;
                windowBits = span[p++];
            }
        }
        pos = p;
        return true;
    }

    private bool Need(int at, int count) => data.Length - at >= count;
}

/// <summary>A recording that cannot be played, with the reason.</summary>
public sealed class ReplayFileException(string path, string reason)
    : Exception($"The recording {path} cannot be played: {reason}")
{
    public string FilePath { get; } = path;
}
