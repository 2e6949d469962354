using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>Stacks the active child rectangles top to bottom, each keeping its own height, <see cref="spacing"/> apart.</summary>
public sealed class RowStack : Component
{
    public float spacing = 16f;

    protected override void OnLateFrame(float dt)
    {
        var y = 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UiRect>() is not { } rect)
                continue;
            rect.AnchorMin = rect.AnchorMin with { Y = 1 };
            rect.AnchorMax = rect.AnchorMax with { Y = 1 };
            rect.Pivot = rect.Pivot with { Y = 1 };
            rect.AnchoredY = -y;
            y += rect.Size.Y + spacing;
        }
    }
}
