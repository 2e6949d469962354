using System.Collections;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Routines;

namespace OreExpress.Game;

// The navigation hint: the navigation camera swings over to a gate, the gate shows the speed it needs, and the
// view returns to the train; the train is not driven meanwhile.
public sealed partial class Level
{
    public List<LockedObject> tutoriaLockedObjects = [];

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
    /// The gate to show for <paramref name="speed"/>: of the candidates still locked that both that speed and the
    /// train's top speed open, the one of lowest speed (the first in hierarchy order on a tie), so that after a
    /// purchase the hint shows what the new speed opens. Closing the panel asks with the next level's value; when
    /// the train can open nothing new, the locked gate of exactly that speed (the next purchase's) is shown. Null
    /// when neither exists.
    /// </summary>
    public LockedObject? NavigationTargetFor(float speed)
    {
        var limit = player != null ? MathF.Min(speed, player.maxSpeed) : speed;
        LockedObject? best = null;
        foreach (var locked in tutoriaLockedObjects)
        {
            if (locked.IsDestroyed || locked.isUnlocked || locked.unlockSpeed > limit)
                continue;
            if (best == null || locked.unlockSpeed < best.unlockSpeed)
                best = locked;
        }
        if (best != null)
            return best;
        foreach (var locked in tutoriaLockedObjects)
        {
            if (!locked.IsDestroyed && !locked.isUnlocked && locked.unlockSpeed == speed)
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
