/*
 * Reads a stored flag at start to show or hide the tutorial, then polls the joystick each frame
 * until the first input hides it and sets the flag.
 */
using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>Shows the swipe hint on the first launch until the player first drags or steers, then never again.</summary>
public sealed class FirstSteerHint : Component
{
    public HandSlideTutorial? tutorial;
    public VirtualJoystick? joystick;
    public string doneKey = "HandTutorialDone";

    private bool showing;

    protected override void OnStarted()
    {
        if (tutorial == null)
            return;
        showing = Scene.Store.GetInt(doneKey) == 0;
        if (showing)
            tutorial.Show();
        else
            tutorial.Hide();
    }

    protected override void OnFrame(float dt)
    {
        if (!showing || tutorial == null || joystick == null)
            return;
        // Squared length, so a tilt below 0.1 is ignored (0.05 gives 0.0025); holding counts even
        // when centred.
        if (!joystick.IsHeld && joystick.Direction.LengthSquared() < 0.01f)
            return;
        showing = false;
        tutorial.Hide();
        // Any nonzero value keeps the hint hidden at later starts.
        Scene.Store.SetInt(doneKey, 1);
        Scene.Store.RequestSave();
    }
}
