using System.Globalization;
using System.Text;

namespace Tessellink.TestServer;

/// <summary>
/// The event-banner pictures of the test server, drawn here (coloured tiles on a gradient, the game's look)
/// and served over plain HTTP on 127.0.0.1, since the game downloads banner pictures as web addresses.
/// GET /banner/big/N.png and /banner/small/N.png answer the pictures; anything else answers 404.
/// </summary>
public sealed class BannerPictures : IDisposable
{
    public const int BigWidth = 540, BigHeight = 720;
    public const int SmallWidth = 600, SmallHeight = 150;
    public const int Count = 3;
    
    private static readonly (string Title, uint From, uint To)[] Themes =
    [
        ("새 챕터 오픈!", 0xFF6A5ACD, 0xFF00BFFF),
        ("주말 별 두 배 이벤트", 0xFFFF8C42, 0xFFFFD166),
        ("랭킹전 시즌 시작", 0xFF2EC4B6, 0xFF9BE564),
    ];

    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly PictureHost _host;

    public BannerPictures()
    {
        _host = new PictureHost(path => _files.GetValueOrDefault(path));
        for (int i = 0; i < Count; i++)
        {
            _files[$"/banner/big/{i + 1}.png"] = PngWriter.EncodeArgb(BigWidth, BigHeight, Draw(BigWidth, BigHeight, i));
            _files[$"/banner/small/{i + 1}.png"] = PngWriter.EncodeArgb(SmallWidth, SmallHeight, Draw(SmallWidth, SmallHeight, i));
        }
    }

    public int Port => _host.Port;
    public string BaseUrl => _host.BaseUrl;
    public int RequestCount { get { lock (_host.Requests) return _host.Requests.Count; } }

    /// <summary>The "event_urls" value for a kind ("small", or the full-screen "big_google" / "big_apple").</summary>
    public string EventUrls(string kind)
    {
        string size = kind == "small" ? "small" : "big";
        var sb = new StringBuilder(Count.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < Count; i++)
            sb.Append('|').Append(Themes[i].Title).Append('|').Append($"{BaseUrl}/banner/{size}/{i + 1}.png").Append('|').Append($"https://tessellink.example/events/{i + 1}");
        return sb.ToString();
    }

    public BannerPictures Start()
    {
        _host.Start();
        return this;
    }

    // Each theme's piece: a few cells of a 4 x 4 grid, like a block of the game.
    private static readonly string[][] Pieces =
    [
        ["XX..", "XXX.", ".XXX", "..X."],
        [".X..", "XXXX", ".XX.", ".X.."],
        ["X...", "XX..", "XXX.", "XXXX"],
    ];
    private static readonly uint[] TileColours = [0xFFFFFFFF, 0xFFFFE066, 0xFFFF6B6B, 0xFF4ECDC4];

    // A diagonal gradient with soft rings behind, and the theme's piece of rounded tiles with their shadows.
    private static uint[] Draw(int w, int h, int theme)
    {
        var (_, from, to) = Themes[theme];
        var piece = Pieces[theme];
        bool strip = h * 2 < w;
        float tile = strip ? h / 4.8f : w / 6.5f;
        float originX = strip ? w * 0.62f : (w - 4 * tile) / 2f, originY = strip ? (h - 4 * tile) / 2f : h * 0.52f - 2 * tile;
        float radius = tile * 0.22f, gap = tile * 0.08f, shadow = tile * 0.09f;
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                uint c = Mix(from, to, (x / (float)w + y / (float)h) / 2f);
                // Rings around a corner point, faint.
                float d = MathF.Sqrt(MathF.Pow(x - w * 0.15f, 2) + MathF.Pow(y - h * 0.2f, 2)) / Math.Max(w, h);
                if ((int)(d * 9) % 2 == 1) c = Mix(c, 0xFFFFFFFF, 0.08f);
                if (Tile(x - shadow, y - shadow) is not null) c = Mix(c, 0xFF000000, 0.18f);
                if (Tile(x, y) is int colour) c = Mix(c, TileColours[colour], 0.88f);
                int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                if (edge < 4) c = Mix(c, 0xFFFFFFFF, 0.55f);
                px[y * w + x] = c;
            }
        }
        return px;

        // The colour index of the tile under a point, null between tiles.
        int? Tile(float x, float y)
        {
            float gx = (x - originX) / tile, gy = (y - originY) / tile;
            if (gx < 0 || gy < 0 || gx >= 4 || gy >= 4) return null;
            int col = (int)gx, row = (int)gy;
            if (piece[row][col] != 'X') return null;
            float lx = (gx - col) * tile, ly = (gy - row) * tile;
            float inner = tile - 2 * gap;
            float qx = Math.Max(Math.Abs(lx - tile / 2) - (inner / 2 - radius), 0), qy = Math.Max(Math.Abs(ly - tile / 2) - (inner / 2 - radius), 0);
            if (qx * qx + qy * qy > radius * radius) return null;
            return (col + row * 2 + theme) % TileColours.Length;
        }
    }

    private static uint Mix(uint a, uint b, float t)
    {
        static uint Ch(uint v, int s) => (v >> s) & 0xFF;
        uint M(int s) => (uint)Math.Clamp(MathF.Round(Ch(a, s) + (Ch(b, s) - (float)Ch(a, s)) * t), 0, 255) << s;
        return 0xFF000000 | M(16) | M(8) | M(0);
    }

    public void Dispose() => _host.Dispose();
}
