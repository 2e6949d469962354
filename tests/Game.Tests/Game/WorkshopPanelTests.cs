/*
 * Puts the composed game's train in and around the workshop yard and watches when the upgrade
 * panel opens and closes, and where it lies on the screen. Arrived builds the game and finds the
 * yard, which is the middle of the station's trigger box. Place then sets the train down with a
 * given facing and speed, in place of driving it there. The tests step the host after that and
 * read the panel's state from the level.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Testing;

namespace OreExpress.Game.Tests.Game;

/// <summary>
/// The workshop opens its panel when the player means it: when the train comes to rest in the yard or rolls in
/// slowly, never as it passes through fast, once a visit; it closes when the train leaves, and it never covers the
/// train, in a landscape window or a portrait one.
/// </summary>
public sealed class WorkshopPanelTests
{
    /// <summary>
    /// Both vectors are flat on the ground and Across is normalised, so callers can offset by plain
    /// distances: yard - across * 4 lies four units short of the middle. The frame of 0.02 seconds
    /// matches the step of the loop below that counts time by hand.
    /// </summary>
    private static (GameRig Rig, UpgradeStation Station, Vector3 Yard, Vector3 Across) Arrived()
    {
        var rig = new GameRig();
        rig.Host.FrameDuration = 0.02f;
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        var station = rig.Level.GetComponentInChildren<UpgradeStation>()!;
        var volume = station.GameObject.GetComponents<BoxCollider>().First(c => c.IsTrigger);
        return (rig, station, station.Transform.TransformPoint(volume.Center).Flat(), station.Transform.Right.Flat().SafeNormalize());
    }

    /// <summary>
    /// Moves the train without simulating the way there. The slowing left from earlier driving is
    /// cleared along with the speed, or it could carry over into the new placement.
    /// </summary>
    private static void Place(GameRig rig, Vector3 at, Vector3 facing, float speed)
    {
        var body = rig.Player.trainRigidbody!;
        body.Transform.Position = at;
        body.Transform.Rotation = VectorMath.LookRotation(facing, Vector3.UnitY);
        rig.Player.currentSpeed = speed;
        rig.Player.decelerationVelocity = 0;
    }

    [Theory]
    [InlineData(11f, true, false)]   // straight through the yard at speed
    [InlineData(11f, false, true)]   // the stick let go in the yard: the train comes to rest there
    [InlineData(2f, true, true)]     // rolling in slowly
    public void The_panel_opens_for_a_train_that_stops_or_crawls_in_the_yard_and_never_for_one_passing_through(float speed, bool holdStick, bool opens)
    {
        var (rig, _, yard, across) = Arrived();
        rig.Player.maxSpeed = speed;
        rig.Player.acceleration = 0f;
        // The fast pass starts 4 units before the middle and, at a steady 11 a second, covers
        // about 16 in the 1.5 seconds, so it goes right through. The other cases start 0.5 before
        // the middle; the crawl at 2 covers about 3.
        var start = holdStick && speed > 5f ? yard - across * 4f : yard - across * 0.5f;
        Place(rig, start, across, speed);
        rig.Manager.Joystick!.ExternalInput = holdStick ? new Vector2(across.X, across.Z) : null;
        // With no stick to steer by, the direction is given by hand.
        if (!holdStick)
            rig.Player.targetDirection = across;

        var everOpen = false;
        for (var t = 0f; t < 1.5f; t += 0.02f)
        {
            rig.Host.Step();
            // Latched, so a panel that opens and closes again within the run still counts as
            // opened.
            everOpen |= rig.Level.IsUpgradePanelOpen;
        }
        Assert.Equal(opens, everOpen);
    }

    [Fact]
    public void The_panel_closes_when_the_train_leaves_and_a_panel_closed_in_the_yard_waits_for_the_next_visit()
    {
        var (rig, _, yard, across) = Arrived();
        var away = yard + across * 12f;
        // The steps are listed here and carried out in order by Run. The half second away gives
        // the level frames in which to see the yard empty; without them the return could pass for
        // the same visit.
        new StepRunner(rig.Host)
            .Step("the train comes to rest in the yard", () => Place(rig, yard, across, 0f))
            .Until("a train at rest in the yard opens the panel", () => rig.Level.IsUpgradePanelOpen, 1f)
            .Step("the player shuts it", () => rig.Level.ShowUpgradePanel(false))
            .Seconds("the train stays a second", 1f)
            .Assert("a panel shut in the yard stays shut", () => !rig.Level.IsUpgradePanelOpen)
            .Step("the train drives away", () => Place(rig, away, across, 0f))
            .Seconds("it is away half a second", 0.5f)
            .Step("it comes back to the yard", () => Place(rig, yard, across, 0f))
            .Until("a new visit opens it again", () => rig.Level.IsUpgradePanelOpen, 1f)
            .Step("it drives off", () => Place(rig, away, across, 0f))
            .Until("leaving the yard closes it", () => !rig.Level.IsUpgradePanelOpen, 1f)
            .Run();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]   // portrait: the panel sits at the bottom
    [InlineData(1080, 2340)]
    public void The_open_panel_never_covers_the_train(int width, int height)
    {
        var (rig, _, yard, across) = Arrived();
        rig.Host.Screen.Width = width;
        rig.Host.Screen.Height = height;
        Place(rig, yard, across, 0f);
        Assert.True(rig.Host.RunUntil(() => rig.Level.IsUpgradePanelOpen, 1f));
        rig.Host.RunFor(0.5f);

        var panel = rig.Level.upgradePanel!.ScreenRect;
        var train = rig.Setup.Camera.WorldToScreenPoint(rig.Player.TrainCenterPosition, width, height);
        // A square about the train's centre stands for the train: at 1280 × 720, clear is 57.6
        // pixels and the square is 115.2 wide.
        var clear = 0.08f * MathF.Min(width, height);
        var box = new Engine.Mathematics.Rect(train.X - clear, train.Y - clear, 2 * clear, 2 * clear);
        // A gap on one axis is enough to keep two rectangles apart, and touching edges count as
        // clear.
        Assert.True(panel.XMax <= box.X || panel.X >= box.XMax || panel.YMax <= box.Y || panel.Y >= box.YMax,
            $"the panel {panel} covers the train at ({train.X:0}, {train.Y:0})");
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= width && panel.YMax <= height, $"the panel {panel} leaves the {width} × {height} window");
        // Screen y grows upwards, so below means that the panel's top edge has the smaller y.
        if (height > width)
            Assert.True(panel.YMax < train.Y, "in portrait the panel sits below the train");
    }
}
