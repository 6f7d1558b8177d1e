/*
 * Picks the interface font once, at construction, and owns its lifetime. The constructor asks
 * fontconfig for a file first, then tries fixed paths, and loads the result with an explicit list
 * of characters; if nothing is found or the load fails, it logs a warning and takes raylib's
 * default font. Loading uploads a glyph texture, so raylib's window must be open before
 * construction and still open at disposal.
 */
using System.Diagnostics;
using BattleSandbox.Engine.Logging;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// The interface font: a system TrueType font with Latin and Cyrillic letters (DejaVu Sans
/// through fontconfig or the usual paths), else raylib's built-in one (Latin only).
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>
    /// Pixel height at which the glyphs are rasterised; text of other sizes is scaled from this
    /// texture.
    /// </summary>
    public const int BaseSize = 64;

    /// <summary>
    /// Order is priority: the first existing file wins, and only after every fontconfig pattern has
    /// failed.
    /// </summary>
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    /// <summary>
    /// True only for a font loaded from a file; the default font belongs to raylib and must not be
    /// unloaded here.
    /// </summary>
    private readonly bool _owned;

    public FontLibrary(Log log)
    {
        var path = FindFontFile();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                // Trilinear filtering blends between mipmap levels, so they are generated first.
                // The call updates the texture held in this local struct, hence the copy into Font
                // comes afterwards.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                Path = path;
                _owned = true;
                return;
            }
            log.Warning($"Could not load the font '{path}'; using the built-in one.");
        }
        else log.Warning("No system font found; using the built-in one (no Cyrillic).");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    internal static string? FindFontFile()
    {
        foreach (var pattern in new[] { "DejaVu Sans:style=Bold", "DejaVu Sans", "sans-serif:lang=ru" })
        {
            var found = FcMatch(pattern);
            // fc-match answers with its closest match even when the family is absent, so the first
            // pattern may yield another family. An .otf or .ttc answer is refused and the next
            // pattern is tried.
            if (found is not null && File.Exists(found) && found.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return found;
        }
        foreach (var p in KnownPaths)
            if (File.Exists(p)) return p;
        return null;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            // Passed as a list, a pattern with spaces stays one argument without quoting.
            var info = new ProcessStartInfo("fc-match", ["--format=%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            // ExitCode throws while the process is still running, so it is read only after a
            // confirmed exit.
            if (!process.WaitForExit(3000)) return null;
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }

    // Printable ASCII, Latin-1, Cyrillic and a few signs the interface uses.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        for (int c = 0x490; c <= 0x4FF; c++) list.Add(c); // skips the combining marks, which have no box of their own
        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2116, 0x2212, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        // 0x00D7 is both in the Latin-1 range and in the list of signs; removing the repeat leaves
        // 411 codepoints.
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
