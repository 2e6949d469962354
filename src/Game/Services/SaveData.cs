namespace Tavrio.HyperCasual;

/// <summary>
/// The app-services record, stored as one JSON object (see <see cref="SaveDataJson"/>). Every field is
/// persisted under its own name; a member missing from the stored text keeps the parameterless default.
/// </summary>
public sealed class SaveData
{
    public double totalPlayTime;
    public bool vibrationEnabled = true;
    public bool soundEnabled = true;
    public bool testGroupAssigned;
    public bool reviewRequested;
    public List<string> testGroupValues = [];
    public float urpDpi;
    public int msaa = 1;
    public bool shadowCascadeEnabled;
    public string? firstOpenTime;
    public string? userData;
    public float prevFps;
    public float prevUrpDpi;
    public int prevMsaa;
    public bool prevShadowCascadeEnabled;
    public float dFpsPerReso;

    public SaveData()
    {
    }

    public SaveData(float dpi, bool cascade)
    {
        Verify(dpi);
        shadowCascadeEnabled = cascade;
    }

    /// <summary>Repairs values an older or partial record may hold: no sample count, no density yet.</summary>
    public void Verify(float dpi)
    {
        if (msaa == 0)
            msaa = 1;
        if (urpDpi == 0)
            urpDpi = dpi;
    }
}
