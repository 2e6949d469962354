/*
 * Holds materials that several templates draw with, created once as static fields. The fields are
 * readonly, but the material behind each is shared, so changing its colour at run time changes
 * each object that uses it. A part that needs a look of its own should get its own material, as
 * the prop and finish templates do.
 */
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Templates;

/// <summary>The game's shared materials: one instance each, so static geometry merges per material.</summary>
public static class Palette
{
    public static readonly Material TrainRed = new("TrainRed", Color.FromBytes(214, 48, 49));
    public static readonly Material TrainBlue = new("TrainBlue", Color.FromBytes(41, 98, 186));
    /// <summary>
    /// Not only for the train: the gate's beam, the finish platform's edge and a bush flower use it
    /// too, so a new shade shows there as well.
    /// </summary>
    public static readonly Material TrainYellow = new("TrainYellow", Color.FromBytes(253, 203, 60));
    public static readonly Material Iron = new("Iron", Color.FromBytes(52, 54, 64));
    public static readonly Material Brass = new("Brass", Color.FromBytes(222, 170, 60));
    public static readonly Material Wood = new("Wood", Color.FromBytes(150, 98, 56));
    /// <summary>
    /// Emission is given in fractions rather than bytes: 0.9 here corresponds to about 230 of 255.
    /// </summary>
    public static readonly Material Lamp = new("Lamp", Color.FromBytes(255, 244, 200)) { EmissionColor = new Color(0.9f, 0.8f, 0.45f) };
    public static readonly Material Smoke = new("Smoke", Color.FromBytes(236, 236, 240));
    public static readonly Material Grass = new("Grass", Color.FromBytes(118, 190, 92));
    public static readonly Material GrassDark = new("GrassDark", Color.FromBytes(86, 160, 78));
    public static readonly Material Sand = new("Sand", Color.FromBytes(236, 214, 160));
    public static readonly Material Cliff = new("Cliff", Color.FromBytes(170, 140, 110));
    public static readonly Material Water = new("Water", Color.FromBytes(58, 140, 206));
    public static readonly Material Rock = new("Rock", Color.FromBytes(146, 142, 150));
    public static readonly Material Trunk = new("Trunk", Color.FromBytes(128, 84, 52));
    public static readonly Material Leaves = new("Leaves", Color.FromBytes(64, 150, 70));
    public static readonly Material LeavesLight = new("LeavesLight", Color.FromBytes(120, 186, 76));
    public static readonly Material Flower = new("Flower", Color.FromBytes(250, 120, 160));
    public static readonly Material Ore = new("Ore", Color.FromBytes(255, 196, 40)) { EmissionColor = new Color(0.2f, 0.12f, 0f) };
}
