using System.Collections;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Tweening;

namespace Halvern.Sketchplay;

/// <summary>
/// Owns the game state and the life of the current level: a level is made from its template under
/// <see cref="levelRoot"/>, slides in over 0.25 s, and after completion or failure slides out to make way for the
/// next (or the same) one. The level index lives only in memory.
/// </summary>
public partial class Manager : Component
{
    protected const string StateError = "stateが不正です";
    private const float SlideDuration = 0.25f;

    public Transform? levelRoot;
    public Template[] levels = [];
    public Vector3 levelSlideInPositon = new(20, 0, 0);
    public Vector3 levelSlideOutPosition = new(-20, 0, 0);
    public Level? currentLevel;
    public int levelIndex;
    public State state = State.PreGame;

    protected override void OnStarted() => GameStart();

    /// <summary>Ends the level as completed; only from <see cref="State.Game"/>.</summary>
    public void Complete()
    {
        if (state != State.Game)
        {
            Log.Error(StateError, this);
            return;
        }
        state = State.GameOver;
        StartRoutine(CoComplete());
    }

    /// <summary>Ends the level as failed; false (and an error) outside <see cref="State.Game"/>.</summary>
    public bool Failed()
    {
        if (state != State.Game)
        {
            Log.Error(StateError, this);
            return false;
        }
        state = State.GameOver;
        StartRoutine(CoFailed());
        return true;
    }

    public virtual void Reset() => NextLevel(false);

    /// <summary>Chooses or creates the current level; state becomes <see cref="State.PreGame"/>.</summary>
    protected virtual void Prepare()
    {
        state = State.PreGame;
        if (currentLevel != null && levels.Length > 0)
        {
            // Destroyed at once so that it no longer counts as a child of the level root.
            Scene.DestroyNow(currentLevel.GameObject);
            currentLevel = null;
        }
        if (levels.Length == 0 || (levelRoot != null && levelRoot.ChildCount > 0))
        {
            currentLevel = GameObject.GetComponentInChildren<Level>(includeInactive: true);
            return;
        }
        levelIndex %= levels.Length;
        var instance = Scene.Spawn(levels[levelIndex], levelRoot);
        currentLevel = instance.GetComponentInChildren<Level>(includeInactive: true);
        if (currentLevel == null)
            Log.Error($"Level template \"{levels[levelIndex].Name}\" has no Level component", this);
    }

    /// <summary>Slides the level in; the state becomes <see cref="State.Game"/> when it has arrived.</summary>
    protected virtual void GameStart()
    {
        if (state != State.PreGame)
        {
            Log.Error(StateError, this);
            return;
        }
        if (levelRoot == null)
        {
            OnGameStarted();
            state = State.Game;
            return;
        }
        levelRoot.TweenLocalPosition(Vector3.Zero, SlideDuration).WhenComplete(() =>
        {
            OnGameStarted();
            state = State.Game;
        });
    }

    protected virtual void OnGameStarted()
    {
    }

    protected virtual IEnumerator CoComplete()
    {
        yield break;
    }

    protected virtual IEnumerator CoFailed()
    {
        yield break;
    }

    /// <summary>Slides the level out, then prepares and starts the next one (or the same one again).</summary>
    protected virtual void NextLevel(bool increment)
    {
        if (levelRoot == null)
        {
            Advance();
            return;
        }
        levelRoot.TweenLocalPosition(levelSlideOutPosition, SlideDuration).WhenComplete(Advance);

        void Advance()
        {
            if (levelRoot != null)
                levelRoot.LocalPosition = levelSlideInPositon;
            if (increment)
                levelIndex++;
            Prepare();
            GameStart();
        }
    }
}
