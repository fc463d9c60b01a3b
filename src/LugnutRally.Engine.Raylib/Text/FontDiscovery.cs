using System.Diagnostics;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Raylib.Text;

/// <summary>A face inside a font file (index is the face's number inside a .ttc, 0 otherwise).</summary>
public sealed record FontFaceRef(string Path, int Index, string Family);

/// <summary>The faces the host draws with; any of them may be missing on a bare machine.</summary>
public sealed record SystemFonts(FontFaceRef? Latin, IReadOnlyDictionary<CjkFace, FontFaceRef> Cjk);

/// <summary>
/// Finds the system's fonts through fontconfig: a Latin+Cyrillic face (Noto Sans, else DejaVu Sans)
/// and the Noto Sans CJK face for each CJK variant. fontconfig always answers with its nearest
/// match, so each answer is checked against the family asked for.
/// </summary>
public static class FontDiscovery
{
    public static readonly string[] LatinFamilies = ["Noto Sans", "DejaVu Sans"];

    public static string CjkFamily(CjkFace face) => face switch
    {
        CjkFace.SimplifiedChinese => "Noto Sans CJK SC",
        CjkFace.TraditionalChinese => "Noto Sans CJK TC",
        CjkFace.Japanese => "Noto Sans CJK JP",
        CjkFace.Korean => "Noto Sans CJK KR",
        _ => throw new ArgumentOutOfRangeException(nameof(face)),
    };

    private const string Format = "%{file}|%{index}|%{family[0]}\\n";

    public static SystemFonts Discover(Func<string[], string?>? runFontconfig = null)
    {
        runFontconfig ??= RunTool;
        FontFaceRef? latin = null;
        foreach (var family in LatinFamilies)
        {
            latin = Match(runFontconfig, family + ":style=Regular", family);
            if (latin != null) break;
        }
        if (latin == null)
        {
            // Anything sans-serif with Cyrillic beats the built-in bitmap font.
            latin = Match(runFontconfig, "sans-serif:lang=ru", null);
            if (latin != null) Log.Warning($"Font: neither Noto Sans nor DejaVu Sans is installed; using '{latin.Family}'");
        }

        var cjk = new Dictionary<CjkFace, FontFaceRef>();
        foreach (var face in Enum.GetValues<CjkFace>())
        {
            var found = Match(runFontconfig, CjkFamily(face) + ":style=Regular", CjkFamily(face));
            if (found != null) cjk[face] = found;
        }
        if (cjk.Count == 0)
        {
            var any = Match(runFontconfig, "sans-serif:lang=zh-cn", null);
            if (any != null && !ReferenceEquals(any, latin) && any.Path != latin?.Path)
            {
                Log.Warning($"Font: Noto Sans CJK is not installed; using '{any.Family}' for Chinese, Japanese and Korean");
                foreach (var face in Enum.GetValues<CjkFace>()) cjk[face] = any;
            }
        }
        return new SystemFonts(latin, cjk);
    }

    private static FontFaceRef? Match(Func<string[], string?> run, string pattern, string? wantedFamily)
    {
        var output = run(["fc-match", "-f", Format.Replace("\\n", "\n"), pattern]);
        var face = ParseMatch(output);
        if (face == null || !File.Exists(face.Path)) return null;
        if (wantedFamily != null && !string.Equals(face.Family, wantedFamily, StringComparison.OrdinalIgnoreCase)) return null;
        return face;
    }

    /// <summary>Reads one "file|index|family" line as printed by fc-match -f.</summary>
    public static FontFaceRef? ParseMatch(string? output)
    {
        if (string.IsNullOrWhiteSpace(output)) return null;
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        var parts = line.Split('|');
        if (parts.Length < 3 || parts[0].Length == 0) return null;
        if (!int.TryParse(parts[1], out int index) || index < 0) index = 0;
        return new FontFaceRef(parts[0], index, parts[2].Trim());
    }

    private static bool warnedNoFontconfig;

    private static string? RunTool(string[] command)
    {
        try
        {
            var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            for (int i = 1; i < command.Length; i++) info.ArgumentList.Add(command[i]);
            using var process = Process.Start(info);
            if (process == null) return null;
            string text = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return process.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            if (!warnedNoFontconfig)
            {
                warnedNoFontconfig = true;
                Log.Warning("Font: fontconfig (fc-match) is not installed; text falls back to the built-in font");
            }
            return null;
        }
    }
}
