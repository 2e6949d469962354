using System.Globalization;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Game;

/// <summary>
/// When the bot reached the moments the economy is tuned for, in game seconds since its level began: the first
/// ram, the first recycle, the first purchase, each gate opened and the finish. Each is logged once per level.
/// </summary>
public sealed class BotMilestones
{
    private readonly List<(string Name, float Seconds)> reached = [];

    public IReadOnlyList<(string Name, float Seconds)> Reached => reached;

    public float FirstRam { get; private set; } = -1;

    public float FirstRecycle { get; private set; } = -1;

    public float FirstPurchase { get; private set; } = -1;

    public float Complete { get; private set; } = -1;

    public int GatesOpened { get; private set; }

    public void Reset()
    {
        reached.Clear();
        FirstRam = FirstRecycle = FirstPurchase = Complete = -1;
        GatesOpened = 0;
    }

    public void Ram(float t)
    {
        if (FirstRam < 0)
            Mark("first ram", FirstRam = t);
    }

    public void Recycle(float t)
    {
        if (FirstRecycle < 0)
            Mark("first recycle", FirstRecycle = t);
    }

    public void Purchase(float t, string what)
    {
        if (FirstPurchase < 0)
            FirstPurchase = t;
        Mark("bought " + what, t);
    }

    public void Gate(float t, float speed)
    {
        GatesOpened++;
        Mark("gate " + speed.ToString("0", CultureInfo.InvariantCulture) + " opened", t);
    }

    public void Finish(float t) => Mark("finish", Complete = t);

    private void Mark(string name, float t)
    {
        reached.Add((name, t));
        Log.Info("Bot: " + name + " at " + t.ToString("0.0", CultureInfo.InvariantCulture) + " s");
    }
}
