using OreExpress.Engine.Diagnostics;
using Raylib_cs;

namespace OreExpress.Engine.Rendering.Ui;

/// <summary>
/// The fonts labels draw with: the shipped TTF for Latin and most symbols, and for Japanese and Chinese a
/// CJK-capable TTF found on the system. Raylib draws only the codepoints a font was loaded with, so each font
/// is loaded with the codepoints seen so far and reloaded (rarely: when a text brings a new one). Collections
/// (.ttc) are never tried, because raylib silently falls back to its default font for them. A font that cannot
/// be loaded is logged once and its glyphs are drawn with raylib's default font.
/// </summary>
public sealed class UiFonts : IDisposable
{
    public const int BaseSize = 64;

    /// <summary>'■': its solid glyph lets shapes draw from the font's texture (see <see cref="TryGetSolidRect"/>); '█' is taller than a line and makes raylib warn.</summary>
    private const int SolidSquare = 0x25A0;

    private static readonly string[] SystemCjkCandidates =
    [
        "/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf",
        "/usr/share/fonts/truetype/ipaexfont-gothic/ipaexg.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
    ];

    private readonly Slot main;
    private readonly Slot cjk;
    private bool warnedNoCjk;

    public UiFonts(string? mainFontPath, string? cjkFontPath = null)
    {
        main = new Slot("main", mainFontPath);
        for (var c = 32; c < 127; c++)
            main.Codepoints.Add(c);
        for (var c = 160; c < 256; c++)
            main.Codepoints.Add(c);
        foreach (var c in "…–—‘’“”•€×÷←↑→↓★☆♪")
            main.Codepoints.Add(c);
        main.Codepoints.Add(SolidSquare);
        cjk = new Slot("CJK fallback", cjkFontPath ?? FindSystemCjkFont());
    }

    /// <summary>The first CJK-capable .ttf on this machine, or null.</summary>
    public static string? FindSystemCjkFont()
    {
        foreach (var path in SystemCjkCandidates)
        {
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>True for codepoints the main font is not expected to have: CJK scripts, kana, full-width forms.</summary>
    public static bool NeedsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    /// <summary>Makes sure every codepoint of <paramref name="text"/> is loaded in the font that will draw it.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 32)
                continue;
            var needsCjk = NeedsCjk(cp);
            if (needsCjk && cjk.Path == null && !warnedNoCjk)
            {
                warnedNoCjk = true;
                Log.Warning("No CJK-capable .ttf font found on this system; Japanese and Chinese text is drawn with the main font");
            }
            var slot = needsCjk && cjk.Path != null ? cjk : main;
            if (slot.Codepoints.Add(cp))
                slot.Dirty = true;
        }
    }

    /// <summary>The font that draws a codepoint, loading or reloading it first if needed.</summary>
    public Font For(int cp)
    {
        var slot = NeedsCjk(cp) && cjk.Path != null ? cjk : main;
        if (slot.Dirty || !slot.Loaded)
            slot.Load();
        return slot.Font;
    }

    /// <summary>
    /// The main font's texture and a rectangle of it that is solid white: shapes drawn from there batch together
    /// with text instead of switching textures (a draw call each on the software renderer).
    /// </summary>
    public unsafe bool TryGetSolidRect(out Texture2D texture, out Rectangle rect)
    {
        var font = For('A');
        texture = font.Texture;
        rect = default;
        if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return false;
        var index = Raylib.GetGlyphIndex(font, SolidSquare);
        if (font.Glyphs[index].Value != SolidSquare)
            return false;
        var r = font.Recs[index];
        if (r.Width < 8 || r.Height < 8)
            return false;
        // Keep clear of the anti-aliased rim and of bilinear bleeding from neighbours.
        rect = new Rectangle(r.X + r.Width * 0.5f - 1, r.Y + r.Height * 0.5f - 1, 2, 2);
        return true;
    }

    public void Dispose()
    {
        main.Unload();
        cjk.Unload();
    }

    private sealed class Slot(string role, string? path)
    {
        private bool failed;
        private bool owned;

        public string? Path { get; } = path;

        public HashSet<int> Codepoints { get; } = [];

        public bool Dirty { get; set; } = true;

        public bool Loaded { get; private set; }

        public Font Font { get; private set; }

        public void Load()
        {
            Dirty = false;
            if (failed || Path == null)
            {
                if (!failed)
                {
                    failed = true;
                    Log.Warning($"UI font ({role}) not found; drawing with raylib's default font");
                }
                Font = Raylib.GetFontDefault();
                Loaded = true;
                return;
            }
            // raylib reads the file itself: a pipe there would block the frame for ever, a device fill the memory.
            if (!Storage.BoundedFile.CanRead(Path, Storage.BoundedFile.AssetCap, out var problem))
            {
                failed = true;
                Log.Error($"UI font ({role}) cannot be read ({problem}); drawing with raylib's default font");
                Font = Raylib.GetFontDefault();
                Loaded = true;
                return;
            }
            Unload();
            var points = new int[Codepoints.Count];
            Codepoints.CopyTo(points);
            var font = Raylib.LoadFontEx(Path, BaseSize, points, points.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                failed = true;
                Log.Error($"UI font ({role}) could not be loaded from \"{Path}\"; drawing with raylib's default font");
                Font = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Font = font;
                owned = true;
            }
            Loaded = true;
        }

        public void Unload()
        {
            if (owned)
                Raylib.UnloadFont(Font);
            owned = false;
            Loaded = false;
        }
    }
}
