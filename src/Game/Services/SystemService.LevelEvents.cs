namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>
    /// A level begins: a finished level that ran long enough gets a full governor decision, the level clock
    /// restarts, the start is reported (when asked) and the record is saved.
    /// </summary>
    public void OnLevelStart(int world, int wave, bool sendEvent, bool enableOpaqueTextureThisLevelOnly)
    {
        if (levelTime >= resolutionSettings.resolutionUpdateTimeThreshold)
            TryChangeResolution(levelTime * 1000.0 / levelFrames, false);
        levelTime = 0;
        levelFrames = 0;
        if (sendEvent)
        {
            analytics?.AddEvent(Analytics.EventType.LevelStart, new Analytics.Param("total_play_time", saveData.totalPlayTime));
            adjust?.OnLevelStart();
        }
        Save();
        if (resolutionSettings.urpAssets is { } presets && Array.IndexOf(presets, Scene.Rendering.Active) >= 0)
            Scene.Rendering.Active.OpaqueCopy = enableOpaqueTextureThisLevelOnly;
    }

    /// <summary>A level ends; nothing at all happens unless <paramref name="sendEvent"/>. The level clock keeps running.</summary>
    public void OnLevelEnd(int world, int wave, bool justLooped, bool sendEvent)
    {
        if (!sendEvent)
            return;
        analytics?.AddEvent(Analytics.EventType.LevelEnd,
            new Analytics.Param("level_time", (double)levelTime),
            new Analytics.Param("avg_frame_time", AverageFrameTime()),
            new Analytics.Param("total_play_time", saveData.totalPlayTime),
            new Analytics.Param("world_wave", (long)(world * 100 + wave)),
            new Analytics.Param("level_looped", justLooped ? 1L : 0L));
        adjust?.OnLevelEnd(justLooped);
    }

    public void OnLevelFail(int world, int wave, bool sendEvent) => SendLevelReport("tq_level_fail", world, wave, sendEvent);

    public void OnPastLevelEnd(int world, int wave, bool sendEvent) => SendLevelReport("tq_past_level_end", world, wave, sendEvent);

    public void OnPastLevelFail(int world, int wave, bool sendEvent) => SendLevelReport("tq_past_level_fail", world, wave, sendEvent);

    public void ShowMediationDebugger() => adService?.ShowMediationDebugger();

    public void ShowCreativeDebugger() => adService?.ShowCreativeDebugger();

    public void SendEvent(string name) => analytics?.AddEvent(name);

    public void SendEvent(string name, string arg) => analytics?.AddEvent(name, new Analytics.Param(name + "_arg", arg));

    public void SendEvent(string name, float arg) => analytics?.AddEvent(name, new Analytics.Param(name + "_arg", (double)arg));

    private void SendLevelReport(string name, int world, int wave, bool sendEvent)
    {
        if (!sendEvent)
            return;
        analytics?.AddEvent(name,
            new Analytics.Param("level_time", (double)levelTime),
            new Analytics.Param("avg_frame_time", AverageFrameTime()),
            new Analytics.Param("total_play_time", saveData.totalPlayTime),
            new Analytics.Param("world_wave", (long)(world * 100 + wave)));
    }

    /// <summary>Seconds per frame of the current level; 0 before its first counted frame (the quotient is undefined).</summary>
    private double AverageFrameTime() => levelFrames > 0 ? (double)levelTime / levelFrames : 0;
}
