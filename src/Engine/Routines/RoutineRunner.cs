namespace OreExpress.Engine.Routines;

/// <summary>Resumes the scene's routines once per frame, after the components' frames.</summary>
internal sealed class RoutineRunner(Scene scene)
{
    private readonly List<Routine> running = [];

    public int Count => running.Count;

    public void Start(Routine routine)
    {
        Step(routine);
        if (routine.IsRunning)
            running.Add(routine);
    }

    public void Update()
    {
        // Routines started during this pass ran their first step already; they resume next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Ready(scene.Clock))
                Step(r);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    private void Step(Routine routine)
    {
        try
        {
            routine.Advance(scene.Clock);
        }
        catch (Exception e)
        {
            scene.Report(routine.Owner!, "routine", e);
        }
    }
}
