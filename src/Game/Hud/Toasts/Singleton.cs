using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Hud;

/// <summary>
/// Base of a component that the game keeps once per scene. <see cref="For"/> answers the recorded instance, else
/// the first one found in the scene, else a new object named after the type (with a warning: the game composes
/// its singletons at set-up, so an instance made on demand has none of its editor values). A second instance
/// created while one lives destroys itself. Each scene has its own: a recorded instance of another scene does
/// not count, so a fresh scene (a test host) never borrows a dead one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // Per thread, like the scenes that run on it: games side by side (tests) never see each other's.
    [ThreadStatic]
    private static T? recorded;

    /// <summary>The recorded live instance, or null; never creates one.</summary>
    public static T? instance => recorded is { IsDestroyed: false } r ? r : null;

    /// <summary>The scene's instance, found or created on first use.</summary>
    public static T For(Scene scene)
    {
        if (recorded is { IsDestroyed: false } live && live.Scene == scene)
            return live;
        var found = scene.FindComponent<T>(includeInactive: true);
        if (found != null)
        {
            recorded = found;
            return found;
        }
        var go = scene.CreateObject(typeof(T).Name);
        var created = go.AddComponent<T>();
        recorded = created;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Singleton of type {0} not found in the scene. Creating a new instance.", typeof(T).Name), go);
        return created;
    }

    protected override void OnCreated()
    {
        if (recorded is { IsDestroyed: false } other && other != this && other.Scene == Scene)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Another instance of {0} already exists. Destroying this instance.", typeof(T).Name), GameObject);
            Scene.Destroy(GameObject);
            return;
        }
        recorded = (T)this;
    }

    protected override void OnDestroyed()
    {
        if (recorded == this)
            recorded = null;
    }
}
