using System.Collections;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Routines;

namespace OreExpress.Game;

// The navigation hint: the navigation camera swings over to a gate, the gate shows the speed it needs, and the
// view returns to the train; the train is not driven meanwhile.
public sealed partial class Level
{
    internal List<LockedObject> tutoriaLockedObjects = [];

    /// <summary>The locked objects that can be shown by the hint, in hierarchy order, inactive ones included.</summary>
    private void CollectNavigationTargets()
    {
        tutoriaLockedObjects.Clear();
        foreach (var locked in GameObject.GetComponentsInChildren<LockedObject>(includeInactive: true))
        {
            if (!locked.useForNavigation)
                continue;
            if (locked.navigationTarget == null)
            {
                Log.Error("LockedObject " + locked.Name + " has useForNavigation but no navigationTarget set.", locked.GameObject);
                continue;
            }
            tutoriaLockedObjects.Add(locked);
        }
    }

    /// <summary>
    /// The gate to show for <paramref name="speed"/>: the first candidate in hierarchy order whose unlock speed is
    /// that very number (no tolerance: gate speeds and upgrade values come from the same tables). Closing the panel
    /// asks with the next top-speed level's value, so the hint shows what the next purchase opens; the development
    /// entry asks with the current top speed. Null when no candidate has that speed.
    /// </summary>
    public LockedObject? NavigationTargetFor(float speed)
    {
        foreach (var locked in tutoriaLockedObjects)
        {
            if (!locked.IsDestroyed && locked.unlockSpeed == speed)
                return locked;
        }
        return null;
    }

    /// <summary>
    /// The hint for a top speed of <paramref name="speed"/> (game clock): the train stops being driven, after 0.5 s
    /// the navigation camera follows the gate of <see cref="NavigationTargetFor"/>, its needed-speed toast shows 1.5 s later, and
    /// 1.5 s after that the view returns and the player drives again. Without a gate to show it only holds the
    /// train for the first 0.5 s.
    /// </summary>
    public IEnumerator CoShowNavigation(float speed)
    {
        if (tutoriaLockedObjects.Count == 0)
            yield break;
        canMove = false;
        yield return Wait.Seconds(0.5f);
        var target = NavigationTargetFor(speed);
        if (target == null)
        {
            canMove = true;
            yield break;
        }
        if (navigationCamera != null)
        {
            navigationCamera.Follow = target.navigationTarget;
            navigationCamera.LookAt = target.navigationTarget;
        }
        yield return null;
        navigationCamera?.GameObject.SetActive(true);
        yield return Wait.Seconds(1.5f);
        target.ShowNeedSpeed();
        yield return Wait.Seconds(1.5f);
        navigationCamera?.GameObject.SetActive(false);
        canMove = true;
    }

    /// <summary>The hint for the train's current top speed (development key N and the debug menu).</summary>
    public void DebugNavigation()
    {
        if (tutoriaLockedObjects.Count == 0)
        {
            Log.Warning("No locked objects for navigation.");
            return;
        }
        if (player != null)
            StartRoutine(CoShowNavigation(player.maxSpeed));
    }
}
