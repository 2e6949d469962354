using System.Globalization;
using System.Numerics;
using System.Text;
using OreExpress.Engine;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Hud;
using OreExpress.MasterData;

namespace OreExpress.Game;

/// <summary>
/// The speed a gate, rock or creature demands. Until a fast enough train passes <see cref="Check"/>, its
/// navigation obstacles stay on (a gate's obstacle covers its passage, so the train, which keeps to the nav mesh,
/// cannot creep through) and, with <see cref="childKinematic"/>, its loose child bodies are held in place. A
/// failed check shows the needed speed as a toast over the object. The train's own contact logic reads
/// <see cref="AdjustedUnlockSpeed"/> to decide whether it bounces off.
/// </summary>
public sealed class LockedObject : Component, ISpeedLock, ILockedObject
{
    public const string PlayerTag = "Player";
    public const string NeedSpeedFormat = "You need {0} Km/s.";

    private static readonly CompositeFormat NeedSpeedText = CompositeFormat.Parse(NeedSpeedFormat);
    private (float Speed, CultureInfo Culture, string Text)? needSpeed;
    private const float Tolerance = 0.2f;

    public float unlockSpeed = 10f;
    public Vector3 toastOffset = new(0, 5, 0);
    public bool childKinematic;
    public bool useTrigger = true;
    public bool useForNavigation;
    public Transform? navigationTarget;
    public List<NavObstacle> obstacles = [];
    internal bool isUnlocked;

    private readonly List<RigidBody> bodies = [];

    /// <summary>Raised once, with the train that passed the check.</summary>
    public event Action<LockedObject, Player>? onUnlocked;

    public float UnlockSpeed => unlockSpeed;

    /// <summary>The speed at or above which the train rams rather than bounces off.</summary>
    public float AdjustedUnlockSpeed => unlockSpeed - Tolerance;

    public bool UseForNavigation => useForNavigation;

    public Transform? NavigationTarget => navigationTarget;

    public bool IsUnlocked => isUnlocked;

    protected override void OnCreated() => Init();

    /// <summary>
    /// Gathers the obstacles and holds the child bodies. Runs when the object is created and again after a rock or
    /// creature carrying it has regrown; the list keeps growing by design, and a lock once opened stays open.
    /// </summary>
    public void Init()
    {
        var found = GameObject.GetComponentsInChildren<NavObstacle>(includeInactive: true);
        // A creature walks on the mesh: an obstacle of its own would cut a hole under its agent and re-carve the
        // mesh at every step, so only objects that stand still get the default one.
        if (found.Count == 0 && GameObject.GetComponentInChildren<NavAgent>(includeInactive: true) == null)
        {
            obstacles.Add(GameObject.AddComponent<NavObstacle>(o =>
            {
                o.Size = new Vector3(0.1f);
                o.Center = new Vector3(0, 0.1f, 0);
                o.CarvingTimeToStationary = 0.1f;
                o.Carve = true;
            }));
        }
        obstacles.AddRange(found);
        if (childKinematic)
        {
            foreach (var body in ChildBodies())
                body.IsKinematic = true;
        }
    }

    public void SetFromMasterData(float unlockSpeed) => this.unlockSpeed = unlockSpeed;

    public bool CanPlayerUnlock(Player player) => player.maxSpeed >= unlockSpeed;

    /// <summary>
    /// Opens the lock for a train whose top speed and current speed are enough, else shows the needed speed once per
    /// contact episode: not again while the train keeps pressing on or bumping this lock, only after it has drawn
    /// away and come back.
    /// </summary>
    public void Check(Player? player)
    {
        if (player == null)
            return;
        if (CanPlayerUnlock(player) && player.HitSpeed >= AdjustedUnlockSpeed)
            Unlock(player);
        else if (player.BeginsEpisode(this))
            ShowNeedSpeed();
    }

    /// <summary>
    /// Shows the needed-speed toast over the object. Every lock's toast takes the same place on screen: a second
    /// lock's replaces the one showing rather than stacking under it.
    /// </summary>
    public void ShowNeedSpeed() =>
        ToastMessage.For(Scene).Show(NeedSpeedMessage())
            .SetMovement(Vector3.Zero)
            .SetDuration(3f)
            .SetOwner(NeedSpeedToast)
            .SetWorldPosisiton(Transform.Position + toastOffset);

    // The one owner of every needed-speed toast.
    private static readonly object NeedSpeedToast = new();

    // Made again only when the speed or the culture changed: a train bumping a lock again and again costs no text.
    private string NeedSpeedMessage()
    {
        if (needSpeed is not { } made || made.Speed != unlockSpeed || made.Culture != CultureInfo.CurrentCulture)
            needSpeed = made = (unlockSpeed, CultureInfo.CurrentCulture, string.Format(CultureInfo.CurrentCulture, NeedSpeedText, unlockSpeed));
        return made.Text;
    }

    /// <summary>A toast over the object with the default life, for trying the toasts out.</summary>
    public void TestToast() =>
        ToastMessage.For(Scene).Show("Test Toast").SetMovement(Vector3.Zero).SetWorldPosisiton(Transform.Position + toastOffset);

    protected override void OnVolumeEnter(Collider other)
    {
        if (useTrigger && !isUnlocked && other.GameObject.CompareTag(PlayerTag))
            Check(other.GameObject.GetComponentInParent<Player>());
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!useTrigger && !isUnlocked && contact.GameObject.CompareTag(PlayerTag))
            Check(contact.GameObject.GetComponentInParent<Player>());
    }

    private void Unlock(Player player)
    {
        isUnlocked = true;
        foreach (var obstacle in obstacles)
        {
            if (!obstacle.IsDestroyed)
                obstacle.Enabled = false;
        }
        if (childKinematic)
        {
            foreach (var body in ChildBodies())
                body.IsKinematic = false;
        }
        onUnlocked?.Invoke(this, player);
    }

    private List<RigidBody> ChildBodies()
    {
        bodies.Clear();
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        return bodies;
    }
}
