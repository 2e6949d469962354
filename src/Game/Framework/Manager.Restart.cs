using System.Numerics;
using OreExpress.Engine;

namespace Halvern.Sketchplay;

public partial class Manager
{
    /// <summary>
    /// Takes <paramref name="sequence"/> as the levels and starts the one at <paramref name="index"/> at once,
    /// without the slide: the editor's play and a level rebuilt in place when its file changes.
    /// </summary>
    public void StartLevelNow(Template[] sequence, int index)
    {
        StopAllRoutines();
        if (levelRoot != null)
        {
            Tweens.Kill(levelRoot);
            levelRoot.LocalPosition = Vector3.Zero;
        }
        levels = sequence;
        levelIndex = index;
        Prepare();
        OnGameStarted();
        state = State.Game;
    }

    /// <summary>Destroys the current level and waits (the editor taking the world over).</summary>
    public void ClearLevel()
    {
        StopAllRoutines();
        if (currentLevel != null)
            Scene.DestroyNow(currentLevel.GameObject);
        currentLevel = null;
        state = State.PreGame;
    }
}
