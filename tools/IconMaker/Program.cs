namespace OreExpress.Tools.IconMaker;

/// <summary>
/// Writes the game's icon into assets/icons: PNGs at every size the desktops ask for, an ICO for Windows
/// (16–256 px) and the SVG the PNGs are drawn from. Run from the repository: `dotnet run --project tools/IconMaker -c Release`.
/// </summary>
public static class Program
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static int Main(string[] args)
    {
        var outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "assets", "icons");
        Directory.CreateDirectory(outDir);
        var shapes = Drawing.Shapes();
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in Sizes)
        {
            // Small sizes get more samples per pixel: their edges are most of what is seen.
            var png = Images.Png(Images.Rasterise(shapes, size, size <= 64 ? 8 : 3), size);
            pngs[size] = png;
            File.WriteAllBytes(Path.Combine(outDir, $"ore-express-{size}.png"), png);
        }
        File.WriteAllBytes(Path.Combine(outDir, "ore-express.ico"), Images.Ico([.. IcoSizes.Select(s => (s, pngs[s]))]));
        File.WriteAllText(Path.Combine(outDir, "ore-express.svg"), Images.Svg(shapes));
        Console.WriteLine($"icons written to {outDir}: {string.Join(", ", Sizes.Select(s => s + " px"))}, ore-express.ico, ore-express.svg");
        return 0;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OreExpress.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("run the icon maker from inside the repository, or give the output folder");
    }
}
