/*
 * Checks that colours set by property name reach the material's own properties, and that a copy is
 * independent.
 */
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Colours_are_reachable_by_their_property_names()
    {
        var m = new Material("m", Color.Red);
        m.SetColor("_EmissionColor", new Color(0.2f, 0.4f, 0.6f));
        m.SetColor("_BaseColor", Color.Blue);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), m.EmissionColor);
        Assert.Equal(m.EmissionColor, m.GetColor("_EmissionColor"));
        // _BaseColor and _Color name the same colour, so a write to one is read through the other.
        Assert.Equal(Color.Blue, m.GetColor("_Color"));
        // An unknown name throws instead of returning a default.
        Assert.Throws<ArgumentException>(() => m.GetColor("_Emission"));

        var copy = new Material(m);
        copy.SetColor("_EmissionColor", Color.Black);
        Assert.NotEqual(m.Id, copy.Id);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), m.EmissionColor);
    }
}
