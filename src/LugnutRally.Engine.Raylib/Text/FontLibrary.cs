using System.Numerics;
using LugnutRally.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Text;

/// <summary>
/// Draws text in every language from the system's faces. Each CJK variant has one atlas that
/// merges the Latin face's glyphs with that variant's CJK glyphs, so a line that mixes scripts
/// draws from one font. Atlases grow when a text brings characters they lack.
/// Needs a window (it uploads textures); create it after the window opens.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>The em size glyphs are rasterised at; smaller text is drawn from mipmaps.</summary>
    public const float RasterEm = 48f;
    private const int Padding = 4;

    private sealed class Face(FontFaceRef source, byte[] data, HashSet<int> map, FaceMetrics metrics)
    {
        public readonly FontFaceRef Source = source;
        public readonly byte[] Data = data;
        public readonly HashSet<int> Map = map;
        public readonly FaceMetrics Metrics = metrics;
        public readonly Dictionary<int, GlyphInfo> Glyphs = new();
        public int PixelHeight => FontLibrary.PixelHeight(Metrics);
        public float AscentPixels => FontLibrary.AscentPixels(Metrics);
    }

    private sealed class Atlas
    {
        public readonly SortedSet<int> Codepoints = new();
        public Font Font;
        public bool Built;
    }

    private readonly SystemFonts fonts;
    private readonly Dictionary<string, Face?> facesByFile = new();
    private readonly Dictionary<CjkFace, Atlas> atlases = new();
    private readonly HashSet<int> reportedMissing = new();
    // The CJK faces share one collection file; it is read once while faces load, then let go.
    private readonly Dictionary<string, byte[]> rawFiles = new();
    private readonly HashSet<CjkFace> reportedFallbackVariant = new();
    private Face? latin;
    private bool latinTried;
    private bool warnedNoFonts;
    private int baseSize;
    private float baseline;

    public FontLibrary(SystemFonts fonts)
    {
        this.fonts = fonts;
        if (fonts.Latin == null && fonts.Cjk.Count == 0)
        {
            warnedNoFonts = true;
            Log.Warning("Font: no system fonts found (install fonts-noto-core or fonts-dejavu-core and fonts-noto-cjk); using the built-in font, which draws only ASCII");
        }
        else if (fonts.Cjk.Count == 0)
            Log.Warning("Font: Noto Sans CJK is not installed (fonts-noto-cjk); Chinese, Japanese and Korean characters will show as '?'");
    }

    public static FontLibrary FromSystem() => new(FontDiscovery.Discover());

    /// <summary>Loads the glyphs a language's texts need up front, so the first frame that shows them does not stall.</summary>
    public void Preload(TextLanguage language, IEnumerable<string> texts)
    {
        var list = texts as IList<string> ?? texts.ToList();
        var variant = list.Count > 0 ? GlyphSets.CjkFaceFor(string.Concat(list), language) : TextLanguages.PreferredCjkFace(language);
        var atlas = AtlasFor(variant);
        var wanted = GlyphSets.ForLanguage(language, list);
        if (!atlas.Built || !wanted.IsSubsetOf(atlas.Codepoints))
        {
            atlas.Codepoints.UnionWith(wanted);
            Build(variant, atlas);
        }
    }

    public void Draw(string text, Vector2 position, float emPixels, Color color, TextLanguage language = TextLanguage.English, float spacing = 0f)
    {
        var font = FontFor(text, language, out float size, emPixels);
        RL.DrawTextEx(font, text, position, size, spacing, color);
    }

    /// <summary>Draws a line turned by <paramref name="rotationDegrees"/> (clockwise on the window) about its upper-left corner.</summary>
    /// <summary>Draws the text; returns the id of the glyph texture it drew from.</summary>
    public uint DrawRotated(string text, Vector2 position, float emPixels, Color color, float rotationDegrees, TextLanguage language = TextLanguage.English, float spacing = 0f)
    {
        var font = FontFor(text, language, out float size, emPixels);
        RL.DrawTextPro(font, text, position, Vector2.Zero, rotationDegrees, size, spacing, color);
        return font.Texture.Id;
    }

    public Vector2 Measure(string text, float emPixels, TextLanguage language = TextLanguage.English, float spacing = 0f)
    {
        var font = FontFor(text, language, out float size, emPixels);
        return RL.MeasureTextEx(font, text, size, spacing);
    }

    /// <summary>The line height of text drawn at the given em size.</summary>
    public float LineHeight(float emPixels) => baseSize > 0 ? emPixels * baseSize / RasterEm : emPixels * 1.3f;

    private Font FontFor(string text, TextLanguage language, out float rayFontSize, float emPixels)
    {
        if (warnedNoFonts && fonts.Latin == null && fonts.Cjk.Count == 0)
        {
            rayFontSize = emPixels * 1.3f;
            return RL.GetFontDefault();
        }
        var variant = GlyphSets.CjkFaceFor(text, language);
        var atlas = AtlasFor(variant);
        bool grew = !atlas.Built;
        if (grew) atlas.Codepoints.UnionWith(GlyphSets.ForLanguage(language));
        foreach (var rune in text.EnumerateRunes())
            if (GlyphSets.IsDrawable(rune.Value) && atlas.Codepoints.Add(rune.Value)) grew = true;
        if (grew) Build(variant, atlas);
        if (!atlas.Built)
        {
            rayFontSize = emPixels * 1.3f;
            return RL.GetFontDefault();
        }
        rayFontSize = emPixels * baseSize / RasterEm;
        return atlas.Font;
    }

    private Atlas AtlasFor(CjkFace variant)
    {
        if (!atlases.TryGetValue(variant, out var atlas)) atlases[variant] = atlas = new Atlas();
        return atlas;
    }

    private Face? Latin()
    {
        if (!latinTried)
        {
            latinTried = true;
            latin = fonts.Latin == null ? null : LoadFace(fonts.Latin);
        }
        return latin;
    }

    private Face? Cjk(CjkFace variant) => fonts.Cjk.TryGetValue(variant, out var source) ? LoadFace(source) : null;

    // The largest system font (a CJK collection) is about 20 MB.
    private const long MaxFontFileBytes = 256L << 20;

    private Face? LoadFace(FontFaceRef source)
    {
        string key = source.Path + "#" + source.Index;
        if (facesByFile.TryGetValue(key, out var cached)) return cached;
        Face? face = null;
        try
        {
            if (!rawFiles.TryGetValue(source.Path, out var bytes))
            {
                long length = new FileInfo(source.Path).Length;
                if (length > MaxFontFileBytes) throw new InvalidDataException($"{length} bytes is more than any font needs");
                rawFiles[source.Path] = bytes = File.ReadAllBytes(source.Path);
            }
            var standalone = SfntFont.IsCollection(bytes) ? SfntFont.ExtractFace(bytes, source.Index) : bytes;
            face = new Face(source, standalone, SfntFont.ReadCharacterMap(standalone, 0), SfntFont.ReadMetrics(standalone, 0));
        }
        // A damaged font file is one more candidate that did not work out, whatever it throws.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Font: cannot read '{source.Path}' face {source.Index} ({e.Message}); falling back to other fonts");
        }
        facesByFile[key] = face;
        return face;
    }

    /// <summary>The faces to try for a character, best first; a face is read only when the ones before it lack the character.</summary>
    private IEnumerable<Face> Candidates(int codepoint, CjkFace variant)
    {
        bool latinFirst = GlyphSets.IsLatinOrCyrillic(codepoint);
        if (latinFirst && Latin() is { } first) yield return first;
        var own = Cjk(variant);
        if (own == null && fonts.Cjk.Count > 0 && reportedFallbackVariant.Add(variant))
            Log.Warning($"Font: '{FontDiscovery.CjkFamily(variant)}' is not installed; using another CJK face");
        if (own != null) yield return own;
        if (!latinFirst && Latin() is { } second) yield return second;
        foreach (var other in Enum.GetValues<CjkFace>())
            if (other != variant && Cjk(other) is { } face) yield return face;
    }

    private void Build(CjkFace variant, Atlas atlas)
    {
        // Assign every character to a face, then rasterise what each face has not drawn yet.
        var chosen = new List<(Face face, int codepoint)>();
        var missing = new List<int>();
        foreach (int c in atlas.Codepoints)
        {
            Face? owner = null;
            foreach (var face in Candidates(c, variant))
                if (face.Map.Contains(c)) { owner = face; break; }
            if (owner == null) { if (reportedMissing.Add(c)) missing.Add(c); continue; }
            chosen.Add((owner, c));
        }
        if (missing.Count > 0)
            Log.Warning($"Font: no installed font has {missing.Count} character(s) (first U+{missing[0]:X4}); they show as '?'");
        if (chosen.Count == 0) return;

        UpdateBaseline();
        foreach (var group in chosen.GroupBy(x => x.face))
            Rasterise(group.Key, group.Where(x => !group.Key.Glyphs.ContainsKey(x.codepoint)).Select(x => x.codepoint).ToArray());

        Release(atlas);
        int count = chosen.Count;
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int i = 0; i < count; i++) glyphs[i] = chosen[i].face.Glyphs[chosen[i].codepoint];
        Rectangle* recs = null;
        var image = RL.GenImageFontAtlas(glyphs, &recs, count, baseSize, Padding, 1);
        var texture = Rendering.MipmappedTexture.Load(image, TextureWrap.Clamp);
        RL.UnloadImage(image);
        atlas.Font = new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        atlas.Built = true;
        rawFiles.Clear();
    }

    private void UpdateBaseline()
    {
        if (baseSize > 0) return;
        // The common baseline sits at the largest ascent of the installed faces, the line box at the tallest face.
        // Only their metrics are read here: a CJK face's character map is read when a text first needs it.
        var metrics = new List<FaceMetrics>();
        if (Latin() is { } l) metrics.Add(l.Metrics);
        foreach (var v in Enum.GetValues<CjkFace>())
            if (fonts.Cjk.TryGetValue(v, out var source) && MetricsOf(source) is { } m) metrics.Add(m);
        if (metrics.Count == 0) return;
        baseline = metrics.Max(AscentPixels);
        baseSize = metrics.Max(m => (int)MathF.Ceiling(baseline - AscentPixels(m)) + PixelHeight(m));
    }

    private static int PixelHeight(FaceMetrics m) => (int)MathF.Round(m.PixelHeightForEm(RasterEm));
    private static float AscentPixels(FaceMetrics m) => m.Ascender * (PixelHeight(m) / (float)(m.Ascender - m.Descender));

    private FaceMetrics? MetricsOf(FontFaceRef source)
    {
        if (facesByFile.TryGetValue(source.Path + "#" + source.Index, out var face)) return face?.Metrics;
        try
        {
            if (!rawFiles.TryGetValue(source.Path, out var bytes))
            {
                if (new FileInfo(source.Path).Length > MaxFontFileBytes) return null;
                rawFiles[source.Path] = bytes = File.ReadAllBytes(source.Path);
            }
            return SfntFont.ReadMetrics(bytes, SfntFont.IsCollection(bytes) ? source.Index : 0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Font: cannot read '{source.Path}' face {source.Index} ({e.Message}); falling back to other fonts");
            return null;
        }
    }

    private void Rasterise(Face face, int[] codepoints)
    {
        if (codepoints.Length == 0) return;
        GlyphInfo* loaded;
        fixed (byte* data = face.Data)
        fixed (int* cps = codepoints)
            loaded = RL.LoadFontData(data, face.Data.Length, face.PixelHeight, cps, codepoints.Length, FontType.Default);
        if (loaded == null)
        {
            Log.Warning($"Font: '{face.Source.Family}' could not be rasterised; its characters show as '?'");
            foreach (int c in codepoints) face.Map.Remove(c);
            return;
        }
        int shift = (int)MathF.Round(baseline - face.AscentPixels);
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = loaded[i];
            g.OffsetY += shift;
            face.Glyphs[codepoints[i]] = g;
        }
        // The images now belong to the face's cache; only the array goes.
        RL.MemFree(loaded);
    }

    private static void Release(Atlas atlas)
    {
        if (!atlas.Built) return;
        RL.UnloadTexture(atlas.Font.Texture);
        RL.MemFree(atlas.Font.Recs);
        RL.MemFree(atlas.Font.Glyphs);
        atlas.Built = false;
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values) Release(atlas);
        atlases.Clear();
        foreach (var face in facesByFile.Values)
        {
            if (face == null) continue;
            foreach (var g in face.Glyphs.Values) RL.UnloadImage(g.Image);
            face.Glyphs.Clear();
        }
    }
}
