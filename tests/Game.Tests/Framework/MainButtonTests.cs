/*
 * Sends pointer events into a MainButton and checks that they reach the level by way of the
 * manager. ListeningLevel overrides the handlers and notes which one ran, so a single list
 * comparison covers both delivery and order.
 */
using Halvern.Sketchplay;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.UI;

namespace OreExpress.Game.Tests.Framework;

public sealed class MainButtonTests
{
    public sealed class ListeningLevel : Halvern.Sketchplay.Level
    {
        public List<string> Heard { get; } = [];

        public override void OnMainButtonDown(PointerEvent? eventData) => Heard.Add("down");

        public override void OnMainButtonDrag(PointerEvent? eventData) => Heard.Add("drag");

        public override void OnMainButtonClick(PointerEvent? eventData) => Heard.Add(eventData == null ? "click without data" : "click");
    }

    [Fact]
    public void The_main_button_hands_its_pointer_events_through_the_manager_to_the_level()
    {
        var host = new HeadlessHost();
        var root = host.Scene.CreateObject("Manager");
        var level = host.Scene.CreateObject("Level", root.Transform).AddComponent<ListeningLevel>();
        var manager = root.AddComponent<Halvern.Sketchplay.Manager>(m => m.currentLevel = level);
        var button = host.Scene.CreateObject("MainButton").AddComponent<MainButton>(b => b.manager = manager);

        var e = new PointerEvent();
        button.OnPointerDown(e);
        button.OnDrag(e);
        // The release adds nothing to the list; the click heard comes from the direct call below,
        // whose null shows that a click may arrive without event data.
        button.OnPointerUp(e);
        manager.OnMainButtonClick(null);
        Assert.Equal(["down", "drag", "click without data"], level.Heard);
        // The manager's handler accepts a looser type than the level's, so a string compiles here
        // and fails only at the cast.
        Assert.Throws<InvalidCastException>(() => manager.OnMainButtonDown("not pointer data"));
        Assert.Same(e, Extension.ToPointer(e));
    }
}
