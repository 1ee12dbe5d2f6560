using System.Diagnostics;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// The fonts text is drawn in: a fallback chain per script, from the system's fonts (found through
/// fontconfig's fc-match, else at the Debian packages' known paths), led by the fonts of a folder the
/// player names (<see cref="FontDirectoryVariable"/> or --font-dir). Fonts come from the system, never
/// from the game's files. A script with no font is logged with the package that brings one; its
/// characters then draw as boxes.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string FontDirectoryVariable = "TESSELLINK_FONT_DIR";
    private static readonly TimeSpan FcMatchTimeout = TimeSpan.FromSeconds(3);

    private sealed record Candidate(string Family, string Package, params string[] KnownPaths);

    private const string Nanum = "fonts-nanum";
    private const string NotoCore = "fonts-noto-core";
    private const string Droid = "fonts-droid-fallback";
    private static readonly Candidate NanumSquareRound = new("NanumSquareRound", Nanum, "/usr/share/fonts/truetype/nanum/NanumSquareRoundR.ttf");
    private static readonly Candidate NanumGothic = new("NanumGothic", Nanum, "/usr/share/fonts/truetype/nanum/NanumGothic.ttf");
    private static readonly Candidate DroidFallback = new("Droid Sans Fallback", Droid, "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");
    private static readonly Candidate NotoCjk = new("Noto Sans CJK JP", "fonts-noto-cjk", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc");
    private static readonly Candidate NotoSans = new("Noto Sans", NotoCore, "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf");
    private static readonly Candidate DejaVu = new("DejaVu Sans", "fonts-dejavu-core", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");

    /// <summary>Each script's chain, best first; a character no font of its chain has is looked up in every font.</summary>
    private static readonly Dictionary<TextScript, Candidate[]> Chains = new()
    {
        [TextScript.Latin] = [NanumSquareRound, NotoSans, DejaVu],
        [TextScript.Common] = [NanumSquareRound, NotoSans, DejaVu],
        [TextScript.Hangul] = [NanumSquareRound, NanumGothic, DroidFallback, NotoCjk],
        [TextScript.Kana] = [DroidFallback, NotoCjk],
        [TextScript.Han] = [DroidFallback, NotoCjk],
        [TextScript.Thai] = [new("Noto Sans Thai", NotoCore, "/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf")],
        [TextScript.Arabic] = [new("Noto Sans Arabic", NotoCore, "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf"),
            new("Noto Naskh Arabic", NotoCore, "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf")],
        [TextScript.Hebrew] = [new("Noto Sans Hebrew", NotoCore, "/usr/share/fonts/truetype/noto/NotoSansHebrew-Regular.ttf")],
        [TextScript.Devanagari] = [new("Noto Sans Devanagari", NotoCore, "/usr/share/fonts/truetype/noto/NotoSansDevanagari-Regular.ttf")],
        [TextScript.Other] = [NotoSans, DejaVu],
    };

    /// <summary>A character of each script a font must have to serve it.</summary>
    private static readonly Dictionary<TextScript, int> Samples = new()
    {
        [TextScript.Latin] = 'A', [TextScript.Common] = '0', [TextScript.Hangul] = '한', [TextScript.Kana] = 'あ', [TextScript.Han] = '字',
        [TextScript.Thai] = 'ก', [TextScript.Arabic] = 'ع', [TextScript.Hebrew] = 'ש', [TextScript.Devanagari] = 'क', [TextScript.Other] = 'A',
    };

    private readonly List<FontFace> _faces = new();
    private readonly Dictionary<TextScript, List<FontFace>> _chains = new();
    private readonly Dictionary<int, FontFace?> _byCodepoint = new();

    private FontLibrary() { }

    /// <summary>Every face loaded, the player's folder first.</summary>
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The font of ordinary text and of line metrics; null when no font at all could be loaded.</summary>
    public FontFace? Primary => Chain(TextScript.Latin).FirstOrDefault() ?? _faces.FirstOrDefault();

    public IReadOnlyList<FontFace> Chain(TextScript script) => _chains.TryGetValue(script, out var c) ? c : [];

    /// <summary>Loads the fonts of <paramref name="fontDirectory"/> (else of <see cref="FontDirectoryVariable"/>), then the
    /// system's; <paramref name="useSystemFonts"/> false loads the folder alone (tests of the fallbacks).</summary>
    public static FontLibrary Load(string? fontDirectory = null, bool useSystemFonts = true)
    {
        var lib = new FontLibrary();
        fontDirectory ??= Environment.GetEnvironmentVariable(FontDirectoryVariable) is { Length: > 0 } env ? env : null;
        var own = fontDirectory != null ? lib.LoadFolder(fontDirectory) : [];
        var byPath = new Dictionary<(string, int), FontFace>();
        foreach (var f in lib._faces) byPath[(f.Path, f.Index)] = f;

        foreach (var (script, candidates) in Chains)
        {
            var chain = own.Where(f => f.HasGlyph(Samples[script])).ToList();
            var missing = new List<string>();
            if (useSystemFonts)
            {
                foreach (var c in candidates)
                {
                    var found = Locate(c);
                    if (found == null) { missing.Add(c.Package); continue; }
                    if (!byPath.TryGetValue(found.Value, out var face))
                    {
                        face = FontFace.Open(found.Value.Path, found.Value.Index, out var problem);
                        if (face == null)
                        {
                            Log.Warning($"Font {found.Value.Path} could not be read: {problem}");
                            continue;
                        }
                        byPath[found.Value] = face;
                        lib._faces.Add(face);
                    }
                    if (face.HasGlyph(Samples[script]) && !chain.Contains(face)) chain.Add(face);
                }
            }
            lib._chains[script] = chain;
            if (chain.Count == 0 && script != TextScript.Other)
            {
                string packages = string.Join(" or ", candidates.Select(c => c.Package).Distinct());
                Log.Warning($"No font for {script} text: it will show as boxes. Install {packages} (apt-get install {candidates[0].Package}), " +
                            $"or put a font in the folder named by {FontDirectoryVariable} or --font-dir.");
            }
        }
        if (lib._faces.Count == 0)
            Log.Warning($"No usable font found: text will show as boxes. Install {Nanum}, {NotoCore} and {Droid}.");
        else
            Log.Info("Fonts: " + string.Join("; ", lib._chains.Where(kv => kv.Value.Count > 0 && kv.Key != TextScript.Common)
                .Select(kv => $"{kv.Key} {string.Join(", ", kv.Value.Select(f => f.FamilyName))}")));
        return lib;
    }

    /// <summary>The face that draws a character: the first of its script's chain that has it, else any loaded face
    /// that has it, else null (drawn as a box).</summary>
    public FontFace? FaceFor(int codepoint)
    {
        if (_byCodepoint.TryGetValue(codepoint, out var known)) return known;
        FontFace? face = Chain(TextScripts.Of(codepoint)).FirstOrDefault(f => f.HasGlyph(codepoint))
                         ?? _faces.FirstOrDefault(f => f.HasGlyph(codepoint));
        _byCodepoint[codepoint] = face;
        return face;
    }

    private List<FontFace> LoadFolder(string folder)
    {
        var loaded = new List<FontFace>();
        if (!Directory.Exists(folder))
        {
            Log.Warning($"The font folder {folder} does not exist; using the system's fonts.");
            return loaded;
        }
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            string ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf" or ".ttc" or ".otc")) continue;
            int faces = ext is ".ttc" or ".otc" ? CollectionSize(path) : 1;
            for (int i = 0; i < faces; i++)
            {
                var face = FontFace.Open(path, i, out var problem);
                if (face == null)
                {
                    if (i == 0) Log.Warning($"Font {path} could not be read: {problem}");
                    break;
                }
                loaded.Add(face);
                _faces.Add(face);
            }
        }
        Log.Info($"{loaded.Count} font faces from {folder}");
        return loaded;
    }

    /// <summary>The number of faces a TrueType collection holds (its header's count).</summary>
    private static int CollectionSize(string path)
    {
        try
        {
            using var s = File.OpenRead(path);
            Span<byte> header = stackalloc byte[12];
            if (s.Read(header) < 12 || header[0] != 't' || header[1] != 't' || header[2] != 'c' || header[3] != 'f') return 1;
            return Math.Clamp((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[8..]), 1, 64);
        }
        catch (IOException) { return 1; }
    }

    private static (string Path, int Index)? Locate(Candidate c)
    {
        var viaFc = FcMatch(c.Family);
        if (viaFc != null) return viaFc;
        foreach (var p in c.KnownPaths)
            if (File.Exists(p)) return (p, 0);
        return null;
    }

    private static bool _fcMissing;

    /// <summary>fontconfig's file for a family, only when it really is that family (fc-match always answers something).</summary>
    private static (string Path, int Index)? FcMatch(string family)
    {
        if (_fcMissing) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}\t%{file}\t%{index}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(FcMatchTimeout))
            {
                p.Kill();
                return null;
            }
            var parts = output.Result.Split('\t');
            if (parts.Length != 3) return null;
            bool same = parts[0].Split(',').Any(f => string.Equals(f.Trim(), family, StringComparison.OrdinalIgnoreCase));
            if (!same || !File.Exists(parts[1])) return null;
            return (parts[1], int.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : 0);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            _fcMissing = true;
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
        _faces.Clear();
    }
}
