using OreExpress.Engine;

namespace Tavrio.HyperCasual;

/// <summary>Holds the attribution wrapper, starts it once, and sends the engagement event every interval of counted time.</summary>
public sealed class CpiTestKit : Component
{
    public const string TemplateName = "Tavrio/HyperCasual/Prefabs/CpiTestKit";

    public float engagementEventInterval = 30f;
    public AdjustWrapper? adjust;
    public bool started;
    public float time;
    public long lastUpdateFrame = int.MinValue;

    public void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        adjust?.ManualStart();
    }

    public AdjustWrapper? GetAdjustWrapper()
    {
        EnsureStarted();
        return adjust;
    }

    public void OnLevelStart()
    {
        EnsureStarted();
        adjust?.OnLevelStart();
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        adjust?.OnLevelEnd(justLooped);
    }

    protected override void OnFrame(float dt)
    {
        var frame = Clock.FrameCount;
        if (frame == lastUpdateFrame)
            return;
        lastUpdateFrame = frame;
        // A long frame counts 0.05 s at most, so a stall does not fire a burst of engagement events.
        time += MathF.Min(Clock.UnscaledFrameDuration, 0.05f);
        if (time >= engagementEventInterval)
        {
            adjust?.OnUpdateEngagement();
            time -= engagementEventInterval;
        }
    }
}
