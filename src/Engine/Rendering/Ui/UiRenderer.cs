using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.Engine.UI;
using Raylib_cs;
using Color = OreExpress.Engine.Mathematics.Color;
using Image = OreExpress.Engine.UI.Image;

namespace OreExpress.Engine.Rendering.Ui;

/// <summary>
/// Draws a scene's canvases over the 3D view, in the order of <see cref="UiSystem.DrawList"/>: add it to the
/// window host as an overlay (<see cref="WindowHost.AddOverlay"/>), or call <see cref="Draw(Scene, int)"/> inside
/// the frame's drawing after the 3D pass, on the window's thread. UI space has y up from the bottom; raylib's
/// has y down from the top, so every rectangle is flipped here and nowhere else. Images turn with their
/// rectangle, text included. Allocates nothing per frame for unchanged UI.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer, IDisposable
{
    private const int RoundSegments = 8;
    private readonly ResourceStore resources;
    private readonly UiFonts fonts;
    private readonly UiTextLayout layout;
    private readonly Dictionary<string, Texture2D?> textures = [];
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> made = new(ReferenceEqualityComparer.Instance);

    public UiRenderer(ResourceStore resources, string mainFont = "fonts/DejaVuSans.ttf")
    {
        this.resources = resources;
        fonts = new UiFonts(resources.Resolve(mainFont));
        layout = new UiTextLayout(fonts);
    }

    /// <summary>Graphics drawn by the last frame; each is about one batched draw.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The UI draws under the development overlay (order 1000).</summary>
    public int Order => 0;

    public void DrawOverlay(Scene scene, int windowWidth, int windowHeight) => Draw(scene, windowHeight);

    /// <summary>Draws the scene's UI (nothing when the scene has no canvas) in a window <paramref name="height"/> pixels high.</summary>
    public void Draw(Scene scene, int height)
    {
        DrawnLastFrame = 0;
        if (scene.GetSystem<UiSystem>() is not { } ui)
            return;
        var items = ui.DrawList;
        if (items.Count == 0)
            return;
        // New codepoints reload a font; do that before its texture is lent to the shapes below.
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is GlyphLabel { IsActiveAndEnabled: true } label)
                fonts.Require(label.VisibleText);
        }
        var shapesTexture = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        if (fonts.TryGetSolidRect(out var solid, out var solidRect))
            Raylib.SetShapesTexture(solid, solidRect);
        try
        {
            DrawItems(items, height);
        }
        finally
        {
            Raylib.SetShapesTexture(shapesTexture, shapesRect);
        }
    }

    private void DrawItems(IReadOnlyList<UiDrawItem> items, int height)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var g = item.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled)
                continue;
            var tint = g.Tint.WithAlpha(g.Tint.A * item.Alpha);
            if (g.Color.A * tint.A < 1f / 255f)
                continue;
            switch (g)
            {
                case Image image:
                    DrawImage(image, item, height, tint);
                    break;
                case GlyphLabel label:
                    DrawLabel(label, item, height, tint);
                    break;
            }
            DrawnLastFrame++;
        }
    }

    private void DrawImage(Image image, in UiDrawItem item, int height, Color tint)
    {
        var local = Crop(item.LocalRect, image.FillAmount, image.FillOrigin);
        if (local.Width <= 0 || local.Height <= 0)
            return;
        var colour = UiTextLayout.ToRaylib(image.Color * tint);
        var rotated = Begin(item, local, height, out var box, out var scale);
        var texture = image.Texture != null ? Upload(image.Texture) : Texture(image.TexturePath);
        if (texture is { } tex)
        {
            var src = Crop(new Mathematics.Rect(0, 0, tex.Width, tex.Height), image.FillAmount, image.FillOrigin);
            if (image.PreserveAspect)
                box = Fit(box, src.Width / Math.Max(1, src.Height));
            // Texture rows run top to bottom; a fill from the bottom keeps the lower part of the picture.
            var source = new Rectangle(src.X, tex.Height - src.YMax, src.Width, src.Height);
            Raylib.DrawTexturePro(tex, source, box, Vector2.Zero, 0, colour);
        }
        else
        {
            var radius = Math.Min(image.CornerRadius * Math.Min(scale.X, scale.Y), Math.Min(box.Width, box.Height) * 0.5f);
            if (radius >= 0.5f)
                Raylib.DrawRectangleRounded(box, radius * 2f / Math.Min(box.Width, box.Height), RoundSegments, colour);
            else
                Raylib.DrawRectangleRec(box, colour);
        }
        End(rotated);
    }

    private void DrawLabel(GlyphLabel label, in UiDrawItem item, int height, Color tint)
    {
        var rotated = Begin(item, item.LocalRect, height, out var box, out var scale);
        var sizePx = label.FontSize * scale.Y;
        layout.Build(label, box, sizePx, tint);
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var gl = glyphs[i];
            if (gl.Codepoint != ' ')
                Raylib.DrawTextCodepoint(gl.Font, gl.Codepoint, gl.Position, sizePx, gl.Color);
        }
        End(rotated);
    }

    /// <summary>
    /// The item's rectangle in raylib pixels (y down). A turned item is drawn in a frame turned about its pivot
    /// (pushed on raylib's matrix stack), so the rectangle is then relative to the pivot.
    /// </summary>
    private static bool Begin(in UiDrawItem item, Mathematics.Rect local, int height, out Rectangle box, out Vector2 scale)
    {
        var m = item.ToScreen;
        scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        var pivot = Vector2.Transform(Vector2.Zero, m);
        var degrees = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var rotated = MathF.Abs(degrees) > 0.01f;
        var origin = rotated ? Vector2.Zero : new Vector2(pivot.X, height - pivot.Y);
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, height - pivot.Y, 0);
            Rlgl.Rotatef(degrees, 0, 0, 1);
        }
        box = new Rectangle(origin.X + local.X * scale.X, origin.Y - local.YMax * scale.Y, local.Width * scale.X, local.Height * scale.Y);
        return rotated;
    }

    private static void End(bool rotated)
    {
        if (rotated)
            Rlgl.PopMatrix();
    }

    /// <summary>The GPU copy of a texture made in code, uploaded again when its version changed.</summary>
    private unsafe Texture2D Upload(Texture texture)
    {
        if (made.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
            return entry.Gpu;
        if (entry.Gpu.Id != 0)
            Raylib.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var picture = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(picture);
        }
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        made[texture] = (gpu, texture.Version);
        return gpu;
    }

    private Texture2D? Texture(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (textures.TryGetValue(path, out var cached))
            return cached;
        Texture2D? result = null;
        var full = resources.Resolve(path);
        if (full == null)
            Log.Error($"UI texture not found: \"{path}\"; drawing a solid colour instead");
        else if (!Storage.BoundedFile.CanRead(full, Storage.BoundedFile.AssetCap, out var problem))
            Log.Error($"UI texture \"{path}\" cannot be read ({problem}); drawing a solid colour instead");
        else
        {
            var tex = Raylib.LoadTexture(full);
            if (tex.Id == 0)
                Log.Error($"UI texture could not be loaded: \"{path}\"; drawing a solid colour instead");
            else
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
        }
        textures[path] = result;
        return result;
    }

    private static Mathematics.Rect Crop(Mathematics.Rect r, float fill, FillOrigin from)
    {
        if (fill >= 1f)
            return r;
        return from switch
        {
            FillOrigin.Left => r with { Width = r.Width * fill },
            FillOrigin.Right => r with { X = r.X + r.Width * (1 - fill), Width = r.Width * fill },
            FillOrigin.Bottom => r with { Height = r.Height * fill },
            _ => r with { Y = r.Y + r.Height * (1 - fill), Height = r.Height * fill },
        };
    }

    /// <summary>The largest rectangle of the given aspect ratio centred in <paramref name="box"/>.</summary>
    private static Rectangle Fit(Rectangle box, float aspect)
    {
        if (aspect <= 0 || box.Height <= 0)
            return box;
        var w = box.Width;
        var h = box.Height;
        if (aspect > w / h)
            h = w / aspect;
        else
            w = h * aspect;
        return new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is { } tex)
                Raylib.UnloadTexture(tex);
        }
        textures.Clear();
        foreach (var (gpu, _) in made.Values)
            Raylib.UnloadTexture(gpu);
        made.Clear();
        fonts.Dispose();
    }
}
