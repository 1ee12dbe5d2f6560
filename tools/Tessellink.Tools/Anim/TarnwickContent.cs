/*
 * Defines the animation files as code and turns them into bytes. Each factory method makes an
 * AnimationFile, registers modules as drawing lambdas, adds animations whose layers get their
 * poses through Key and Tween, and returns the file unbuilt. All lists the factories, Files builds
 * each result into a data file and an atlas, and Write saves these to disk. A layer needs the id
 * of a registered module, layers added earlier lie behind later ones, and the keys of a layer stay
 * in the order of the calls, unsorted.
 */
using SkiaSharp;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;
using static Tessellink.Tools.Anim.AnimationFile;

namespace Tessellink.Tools.Anim;

/// <summary>The animation files the game plays, under assets/tarnwick.</summary>
public static class TarnwickContent
{
    public const string Folder = "tarnwick";

    /// <summary>
    /// Each call makes fresh AnimationFile objects. Build adds the modules to the file's own record
    /// while it draws them, so a second Build on the same instance would add them again.
    /// </summary>
    public static IReadOnlyList<AnimationFile> All() => [Logo(), EyeCatch(), Loading(), Money(), Gacha(), Tutorial(), TalkSample(), Guide(), Attendance(), Pvp()];

    /// <summary>Writes every file and atlas under ASSETS/tarnwick; returns the relative paths written.</summary>
    public static List<string> Write(string assets)
    {
        var written = new List<string>();
        string dir = Path.Combine(assets, Folder);
        Directory.CreateDirectory(dir);
        // Files is lazy, so one animation is drawn, encoded and written before the next is
        // started. If a build throws, the files of the earlier animations are already on disk and
        // the list is not returned.
        foreach (var (path, bytes) in Files())
        {
            File.WriteAllBytes(Path.Combine(assets, path), bytes);
            written.Add(path);
        }
        return written;
    }

    /// <summary>Every packaged file, by path relative to the assets folder.</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        foreach (var f in All())
        {
            var (data, atlas) = f.Build();
            // The separator is a slash on every platform, so the relative paths do not vary; Write
            // joins them to the assets folder. The data comes before its atlas, whose name Build
            // also stores inside the data.
            yield return (Folder + "/" + f.Name + AF_SPRITE_DATA.FileExtension, data);
            yield return (Folder + "/" + f.AtlasName, atlas);
        }
    }

    /// <summary>
    /// Shorthand for a pose, with scale, rotation and alpha after the position. The scale holds for
    /// both axes, because ScaleY starts out as Scale; a stretched pose has to set ScaleY itself, as
    /// in new Pose(0, 3) { ScaleY = 1.02f }. In poses y grows upwards, unlike in the drawing code
    /// of a module.
    /// </summary>
    private static Pose P(float x, float y, float s = 1, float rot = 0, float alpha = 1) => new(x, y, s, rot, alpha);

    /// <summary>The boot scene's logo, played once: a T of four blocks drops in, bounces and shines.</summary>
    public static AnimationFile Logo()
    {
        var f = new AnimationFile("logo");
        int[] blocks = new int[4];
        // The lambda runs only in Build, after this loop has ended, so the colour is first copied
        // into a local of the loop body. Capturing i instead would make each lambda read its final
        // value, 4.
        for (int i = 0; i < 4; i++) { var c = AnimArt.Blocks[i]; blocks[i] = f.Module(10001 + i, 96, 96, k => AnimArt.Block(k, 96, c)); }
        int glow = f.Module(10005, 128, 128, k => AnimArt.Glow(k, 128, AnimArt.Amber.WithAlpha(150)));
        int star = f.Module(10006, 48, 48, k => AnimArt.Star(k, 48, AnimArt.Amber));
        var a = f.Add((int)TW_LOGO.LOGO__ANI_LOGO, "LOGO", 30);
        const int end = 75;
        var glowLayer = a.Layer(glow);
        // The tween's first key falls on frame 34 and replaces the one just set there, so the glow
        // has alpha 0.9 at 34, then grows from scale 1 to 4.5 while it fades out by 46. The last
        // key makes the layer as long as the others.
        glowLayer.Key(0, P(0, 60, 0, 0, 0)).Key(34, P(0, 60, 0.2f, 0, 0)).Tween(34, 46, P(0, 60, 1, 0, 0.9f), P(0, 60, 4.5f, 0, 0), Ease.OutQuad).Key(end, P(0, 60, 0, 0, 0));
        (float X, float Y)[] at = [(-96, 100), (0, 100), (96, 100), (0, 4)];
        for (int i = 0; i < 4; i++)
        {
            // The blocks start six frames apart, at 0, 6, 12 and 18. For the first one the hidden
            // key at 0 is replaced by the visible one, as both are on frame 0; the others are
            // hidden at 0 and have alpha 1 at their start.
            int start = i * 6;
            var l = a.Layer(blocks[i]);
            // OutBack passes 1 before it settles, so a block dips below its place and comes back:
            // 8 of the 14 frames in, the curve gives about 1.1, which puts a block bound for y 100
            // at about 40. The tilt starts at -20, -10, 0 or 10 degrees and ends at 0.
            l.Key(0, P(at[i].X, 700, 1, 0, 0))
             .Key(start, P(at[i].X, 700, 1, 0, 1))
             .Tween(start, start + 14, P(at[i].X, 700, 1, -20 + 10 * i), P(at[i].X, at[i].Y, 1, 0), Ease.OutBack)
             .Tween(30, 40, P(at[i].X, at[i].Y, 1), P(at[i].X, at[i].Y + 12, 1.06f), Ease.InOutSine)
             .Tween(40, 50, P(at[i].X, at[i].Y + 12, 1.06f), P(at[i].X, at[i].Y, 1), Ease.InOutSine)
             .Key(end, P(at[i].X, at[i].Y));
        }
        for (int i = 0; i < 6; i++)
        {
            // The stars fly out 60 degrees apart to a circle of radius 150 around the glow's
            // centre: i = 0 ends at (150, 60), i = 3 at (-150, 60).
            float ang = i * MathF.PI / 3, x = 150 * MathF.Cos(ang), y = 60 + 150 * MathF.Sin(ang);
            a.Layer(star).Key(0, P(0, 60, 0, 0, 0)).Key(36, P(0, 60, 0.2f, 0, 1))
                .Tween(36, 56, P(0, 60, 0.3f, 0, 1), P(x, y, 1, 180, 0), Ease.OutQuad).Key(end, P(x, y, 0, 0, 0));
        }
        return f;
    }

    /// <summary>The screen transition: 40001 covers the screen with blocks, 40002 uncovers it. Each plays once in one second.</summary>
    public static AnimationFile EyeCatch()
    {
        var f = new AnimationFile("eyecatch");
        int[] tiles = new int[AnimArt.Blocks.Length];
        // The tiles take the ids from 10001 and the cover has 10007, so the numbering has room for
        // six block colours; a seventh would give two modules the same id. The petals in Loading
        // have the same limit.
        for (int i = 0; i < tiles.Length; i++) { var c = AnimArt.Blocks[i]; tiles[i] = f.Module(10001 + i, 128, 128, k => AnimArt.Block(k, 128, c)); }
        int cover = f.Module(10007, 16, 16, k => k.Clear(AnimArt.Navy));
        const int end = 30, cols = 6, rows = 11, pitch = 120, grow = 10;
        var outAni = f.Add((int)TW_EYECATCH.EYECATCH__ANI_OUT, "OUT", 30);
        var inAni = f.Add((int)TW_EYECATCH.EYECATCH__ANI_IN, "IN", 30);
        // Behind the blocks a plain cover closes the gaps between them, so nothing shows through at the switch.
        var full = new Pose(0, 0, 48) { ScaleY = 84 };
        // The 16 x 16 module is scaled to 768 x 1344, a little more than the 720 x 1320 the grid
        // spans. It fades in over frames 12 to 22, while tiles are still growing, and stays to the
        // end. The IN animation begins with the same full cover, so the change from one to the
        // other shows no jump.
        outAni.Layer(cover).Key(0, full with { Alpha = 0 }).Key(12, full with { Alpha = 0 }).Tween(12, 22, full with { Alpha = 0 }, full, Ease.InOutSine).Key(end, full);
        inAni.Layer(cover).Key(0, full).Key(6, full).Tween(6, 16, full, full with { Alpha = 0 }, Ease.InOutSine).Key(end, full with { Alpha = 0 });
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            float x = -300 + c * pitch, y = 600 - r * pitch;
            int tile = tiles[(r * 2 + c) % tiles.Length];
            // The delay runs diagonally from the top left corner. c + r goes from 0 to 15 and is
            // mapped to 0 to 16 by integer division, for example 7 * 16 / 15 = 7. The last tile
            // thus starts at 16 and is done at 26. This sum has to stay within end, because the
            // closing key is simply appended after the tween.
            int d = (c + r) * 16 / (cols + rows - 2);
            // At the final scale of 1.08 a 128 pixel tile is about 138 wide on a pitch of 120, so
            // neighbours overlap.
            outAni.Layer(tile).Key(0, P(x, y, 0, 90, 0)).Key(d, P(x, y, 0, 90))
                .Tween(d, d + grow, P(x, y, 0, 90), P(x, y, 1.08f, 0), Ease.OutBack).Key(end, P(x, y, 1.08f, 0));
            // InBack first goes below 0, so a tile swells before it shrinks: four frames in, t =
            // 0.4 gives about -0.1, and the scale rises from 1.08 to about 1.19.
            inAni.Layer(tile).Key(0, P(x, y, 1.08f, 0)).Key(d, P(x, y, 1.08f, 0))
                .Tween(d, d + grow, P(x, y, 1.08f, 0), P(x, y, 0, -90), Ease.InBack).Key(end, P(x, y, 0, -90, 0));
        }
        return f;
    }

    /// <summary>Three looping loading flowers: coloured, white, and a quick small one.</summary>
    public static AnimationFile Loading()
    {
        var f = new AnimationFile("loading");
        int[] petals = new int[AnimArt.Blocks.Length];
        for (int i = 0; i < petals.Length; i++) { var c = AnimArt.Blocks[i]; petals[i] = f.Module(10001 + i, 28, 48, k => AnimArt.Petal(k, 48, c)); }
        int white = f.Module(10007, 28, 48, k => AnimArt.Petal(k, 48, SKColors.White));
        int centre = f.Module(10008, 36, 36, k => AnimArt.Disc(k, 36, AnimArt.Cream));
        // The petal's module is chosen by a function, so the eight petals can wrap round a shorter
        // list of colours or share the white one. The quick flower has 0.6 of the size and goes
        // round in 24 frames (0.8 s) instead of 36 (1.2 s).
        Flower(f.Add((int)TW_LOADING.LOADING__ANI_FLOWER_LOADING, "FLOWER_LOADING", 30), i => petals[i % petals.Length], centre, 1f, 36);
        Flower(f.Add((int)TW_LOADING.LOADING__ANI_FLOWER_LOADING_W, "FLOWER_LOADING_W", 30), _ => white, centre, 1f, 36);
        Flower(f.Add((int)TW_LOADING.LOADING__ANI_FLOWER_LOADING_Q, "FLOWER_LOADING_Q", 30), i => petals[i % petals.Length], centre, 0.6f, 24);
        return f;
    }

    /// <summary>
    /// Builds a loop in which a bright spot passes round eight petals in length frames. length has
    /// to be a multiple of 3, the step between keys, so that the last key falls on length itself,
    /// where the pose equals that of frame 0.
    /// </summary>
    private static void Flower(Animation a, Func<int, int> petal, int centre, float size, int length)
    {
        const int count = 8;
        for (int i = 0; i < count; i++)
        {
            // Negative angles place the petals clockwise from the top: i = 2 gives -90 degrees, so
            // x = 40 and y = 0 at size 1. The same angle is the petal's rotation, so it turns with
            // its place on the circle.
            float deg = -i * 360f / count, rad = deg * MathF.PI / 180f;
            float x = -MathF.Sin(rad) * 40 * size, y = MathF.Cos(rad) * 40 * size;
            var l = a.Layer(petal(i));
            int peak = i * length / count;
            for (int k = 0; k <= length; k += 3)
            {
                // Frames since this petal's peak, wrapped into 0 to length - 1; the second modulo
                // is needed because % keeps the sign of a negative value. With length 36 and peak
                // 9, k = 3 gives 30 and so no glow, while k = 12 gives 3 and a glow of 1 - 3 /
                // 21.6, about 0.86.
                int dist = ((k - peak) % length + length) % length;
                float glow = MathF.Max(0, 1 - dist / (float)(length * 0.6f));
                l.Key(k, P(x, y, size * (0.8f + 0.25f * glow), deg, 0.35f + 0.65f * glow));
            }
        }
        // The two tweens meet at length / 2, where the second replaces the first one's last key
        // with the same pose, and the loop ends in the pose it began with.
        a.Layer(centre).Key(0, P(0, 0, size)).Tween(0, length / 2, P(0, 0, size), P(0, 0, size * 1.12f), Ease.InOutSine, 3)
            .Tween(length / 2, length, P(0, 0, size * 1.12f), P(0, 0, size), Ease.InOutSine, 3);
    }

    /// <summary>The currencies: a turning gem (also each flying coin of the money popup), gold, hearts.</summary>
    public static AnimationFile Money()
    {
        var f = new AnimationFile("money");
        int ruby = f.Module((int)TW_MONEY.MONEY__MODULE_RUBY, 64, 64, k => AnimArt.Gem(k, 64, AnimArt.Coral));
        int coin = f.Module((int)TW_MONEY.MONEY__MODULE_COIN, 64, 64, k => AnimArt.Coin(k, 64));
        // The returned id is dropped because no animation here uses this module; registering it is
        // enough to put it into the atlas and the module table.
        f.Module((int)TW_MONEY.MONEY__MODULE_FAME, 64, 64, k => AnimArt.Star(k, 64, AnimArt.Amber));
        int heart = f.Module(10013, 64, 64, k => AnimArt.Heart(k, 64, AnimArt.Pink));
        int sparkle = f.Module(10014, 24, 24, k => AnimArt.Star(k, 24, SKColors.White, AnimArt.Cream));
        Spin(f.Add((int)TW_MONEY.MONEY__ANI_RUBY, "RUBY", 30), ruby, sparkle);
        Spin(f.Add((int)TW_MONEY.MONEY__ANI_GOLD, "GOLD", 30), coin, sparkle);
        Beat(f.Add((int)TW_MONEY.MONEY__ANI_HEART, "HEART", 30), heart, 30);
        Beat(f.Add((int)TW_MONEY.MONEY__ANI_HEART_TIME, "HEART_TIME", 30), heart, 60);
        // A layer is not shown at its last key, so even a still image needs a second one; the key
        // at frame 1 gives the picture a length of one frame.
        f.Add((int)TW_MONEY.MONEY__ANI_RUBY_STOP, "RUBY_STOP", 30).Layer(ruby).Key(0, P(0, 0)).Key(1, P(0, 0));
        return f;
    }

    private static void Spin(Animation a, int module, int sparkle)
    {
        const int length = 36;
        var l = a.Layer(module);
        for (int k = 0; k <= length; k += 2)
        {
            // The turn is imitated by squeezing the width with the absolute cosine, so the module
            // narrows and widens twice per loop while ScaleY stays 1. With these steps the
            // narrowest width is cos 80 degrees, about 0.17, at k = 8; the floor of 0.15 would
            // matter if a key came closer to the edge-on position.
            float turn = MathF.Cos(k * 2 * MathF.PI / length);
            l.Key(k, new Pose(0, 2 * MathF.Sin(k * 2 * MathF.PI / length)) { ScaleY = 1, Scale = MathF.Max(0.15f, MathF.Abs(turn)) } with { ScaleY = 1 });
        }
        // The sparkle keeps size 0 until frame 20, is largest at 28 and gone at 34, shortly before
        // the loop starts again.
        a.Layer(sparkle).Key(0, P(18, 18, 0, 0, 0)).Key(20, P(18, 18, 0, 0)).Tween(20, 28, P(18, 18, 0, 0), P(18, 18, 1, 90), Ease.OutQuad)
            .Tween(28, 34, P(18, 18, 1, 90), P(18, 18, 0, 180), Ease.InQuad).Key(length, P(18, 18, 0, 0, 0));
    }

    /// <summary>
    /// Two beats, the second weaker (1.18, then 1.08), take 20 frames, and the rest of length is a
    /// pause at normal size. With 30 the pair repeats every second, with 60 every two seconds.
    /// length must not be below 20, or the last key would lie before keys already added.
    /// </summary>
    private static void Beat(Animation a, int heart, int length)
    {
        a.Layer(heart).Key(0, P(0, 0)).Tween(0, 5, P(0, 0), P(0, 0, 1.18f), Ease.OutQuad, 1).Tween(5, 10, P(0, 0, 1.18f), P(0, 0, 0.96f), Ease.InOutSine, 1)
            .Tween(10, 14, P(0, 0, 0.96f), P(0, 0, 1.08f), Ease.OutQuad, 1).Tween(14, 20, P(0, 0, 1.08f), P(0, 0), Ease.InOutSine, 1).Key(length, P(0, 0));
    }

    /// <summary>The free box of the HUD and its gauge. 40012 is read by time: 0 s empty, 1 s full.</summary>
    public static AnimationFile Gacha()
    {
        var f = new AnimationFile("gacha");
        string[] parts = ["TL", "TC", "TR", "CL", "CC", "CR", "BL", "BC", "BR"];
        for (int i = 0; i < parts.Length; i++)
        {
            int col = i % 3, row = i / 3;
            // The nine pieces are cut from one 60 x 60 shape: each lambda shifts the shape by its
            // cell, and the clip set in Build leaves 20 x 20 of it. i = 5 is column 2, row 1, and
            // shifts by (-40, -20). Adding i to the first id relies on the nine ids being
            // consecutive, row by row.
            f.Module((int)TW_GACHA.GACHA__MODULE_GAUGE_20_TL + i, 20, 20, k =>
            {
                k.Translate(-col * 20, -row * 20);
                AnimArt.RoundRect(k, 60, 60, 14, AnimArt.Navy.WithAlpha(200));
            });
        }
        int box = f.Module(10039, 96, 80, k => AnimArt.Box(k, 96, 80, AnimArt.Violet));
        int lid = f.Module(10040, 108, 30, k => AnimArt.RoundRect(k, 108, 30, 10, AnimArt.Lighter(AnimArt.Violet, 0.2f)));
        int glow = f.Module(10041, 128, 128, k => AnimArt.Glow(k, 128, AnimArt.Amber.WithAlpha(220)));
        int bar = f.Module(10042, 16, 20, k => AnimArt.RoundRect(k, 16, 20, 6, AnimArt.Mint));
        int star = f.Module(10043, 32, 32, k => AnimArt.Star(k, 32, AnimArt.Amber));
        int gaugeBack = (int)TW_GACHA.GACHA__MODULE_GAUGE_20_CC;

        // Moves box and lid as two layers with the same height and rotation; the lid sits 40
        // higher, at the top edge of the 80 high box. One loop has one hop, in the half where the
        // sine is positive, and two swings of the wobble. length has to be even, so that the last
        // key falls on it and repeats the first pose.
        void ClosedBox(Animation a, int length, float wobble, float hop)
        {
            var b = a.Layer(box);
            var t = a.Layer(lid);
            for (int k = 0; k <= length; k += 2)
            {
                float ph = k * 2 * MathF.PI / length;
                float y = hop * MathF.Max(0, MathF.Sin(ph));
                float rot = wobble * MathF.Sin(ph * 2);
                b.Key(k, P(0, y, 1, rot));
                t.Key(k, P(0, y + 40, 1, rot));
            }
        }
        ClosedBox(f.Add((int)TW_GACHA.GACHA__ANI_GACHA_ANI_START, "gacha_ani_start", 30), 30, 8, 6);
        ClosedBox(f.Add((int)TW_GACHA.GACHA__ANI_GACHA_ANI_LOOP, "gacha_ani_loop", 30), 24, 5, 0);
        var endAni = f.Add((int)TW_GACHA.GACHA__ANI_GACHA_ANI_END, "gacha_ani_end", 30);
        // The glow is added first so that it lies behind the box. The burst and the flying lid are
        // over by frame 20 at the latest, and the keys at 30 give the three layers the same
        // length.
        endAni.Layer(glow).Key(0, P(0, 30, 0, 0, 0)).Tween(6, 20, P(0, 30, 0.4f, 0, 1), P(0, 30, 2.2f, 0, 0), Ease.OutQuad).Key(30, P(0, 30, 0, 0, 0));
        endAni.Layer(box).Key(0, P(0, 0)).Key(30, P(0, 0));
        endAni.Layer(lid).Key(0, P(0, 40)).Tween(0, 14, P(0, 40), P(60, 110, 1, 60, 0), Ease.OutQuad).Key(30, P(60, 110, 1, 60, 0));
        var ready = f.Add((int)TW_GACHA.GACHA__ANI_TIME_BOX_READY, "TIME_BOX_READY", 30);
        // The two tweens last 40 frames, the length passed to ClosedBox below, so glow and box
        // start again together.
        ready.Layer(glow).Key(0, P(0, 10, 1.1f, 0, 0.5f)).Tween(0, 20, P(0, 10, 1.1f, 0, 0.5f), P(0, 10, 1.4f, 0, 0.9f), Ease.InOutSine).Tween(20, 40, P(0, 10, 1.4f, 0, 0.9f), P(0, 10, 1.1f, 0, 0.5f), Ease.InOutSine);
        ClosedBox(ready, 40, 4, 10);
        var opened = f.Add((int)TW_GACHA.GACHA__ANI_TIME_BOX_OPENED, "TIME_BOX_OPENED", 30);
        opened.Layer(box).Key(0, P(0, 0, 1, 0, 0.55f)).Key(30, P(0, 0, 1, 0, 0.55f));
        opened.Layer(lid).Key(0, P(0, 40, 1, 0, 0.55f)).Key(30, P(0, 40, 1, 0, 0.55f));
        Gauge(f.Add((int)TW_GACHA.GACHA__ANI_GAGE, "GAGE", 20), gaugeBack, bar, null);
        Gauge(f.Add((int)TW_GACHA.GACHA__ANI_PER_BOX, "PER_BOX", 20), gaugeBack, bar, (box, star));
        return f;
    }

    /// <summary>A gauge that fills from empty at 0 s to full at 1 s (20 frames).</summary>
    private static void Gauge(Animation a, int back, int bar, (int Box, int Star)? icon)
    {
        // The scales come from the module widths: the 20 pixel back gets 160 / 20 + 0.6 = 8.6, so
        // 172 wide, and the 16 pixel bar ends at 10, so 160. Halfway between its two keys the bar
        // is about 80 wide with its centre at -40, which leaves its left edge at -80.
        const int length = 20, width = 160;
        a.Layer(back).Key(0, new Pose(0, 0, width / 20f + 0.6f) { ScaleY = 1.5f }).Key(length, new Pose(0, 0, width / 20f + 0.6f) { ScaleY = 1.5f });
        // The bar grows from the left edge: its centre moves with half the width.
        a.Layer(bar).Key(0, new Pose(-width / 2f, 0, 0.01f) { ScaleY = 1 }).Key(length, new Pose(0, 0, width / 16f) { ScaleY = 1 });
        // GAGE passes null and has only back and bar. For PER_BOX the star keeps alpha 0 up to
        // frame 18 and appears in the last two frames, as the gauge gets full.
        if (icon is { } i)
        {
            a.Layer(i.Box).Key(0, P(width / 2f + 30, 4, 0.5f)).Key(length, P(width / 2f + 30, 4, 0.5f));
            a.Layer(i.Star).Key(0, P(width / 2f + 30, 30, 0, 0, 0)).Key(length - 2, P(width / 2f + 30, 30, 0.3f, 0, 0)).Key(length, P(width / 2f + 30, 30, 1, 0, 1));
        }
    }

    /// <summary>The three help pages: drag a piece onto the board, fill the board, use a hint.</summary>
    public static AnimationFile Tutorial()
    {
        var f = new AnimationFile("tutorial");
        int face = f.Module((int)TW_TUTORIAL.TUTORIAL__MODULE_B11_FACE, 64, 64, k => AnimArt.Block(k, 64, AnimArt.Sky));
        int cell = f.Module(10046, 64, 64, k => AnimArt.RoundRect(k, 64, 64, 12, AnimArt.Navy.WithAlpha(150)));
        int other = f.Module(10047, 64, 64, k => AnimArt.Block(k, 64, AnimArt.Coral));
        int ghost = f.Module(10048, 64, 64, k => AnimArt.RoundRect(k, 64, 64, 12, new SKColor(255, 255, 255, 110)));
        int flash = f.Module(10049, 128, 128, k => AnimArt.Glow(k, 128, SKColors.White));
        int tip = f.Module((int)TW_TUTORIAL.TUTORIAL__MODULE_TIP, 72, 72, k => AnimArt.Hand(k, 72));
        // The cells in piece and filled together cover the 3 x 3 board exactly once, so a change
        // to one list needs the matching change to the other. The cell centres lie at x -66, 0 and
        // 66 and at y 120, 54 and -12.
        const int pitch = 66, length = 90;
        (int C, int R)[] piece = [(0, 0), (1, 0), (0, 1)];
        (int C, int R)[] filled = [(2, 0), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2)];
        float Cx(int c) => (c - 1) * pitch;
        float Cy(int r) => 120 - r * pitch;

        // Adds the board, the blocks already laid and, for the hint page, ghosts on the three free
        // cells, which fade in by frame 15 and down to 0.2 by 30. It runs before Drag, so that the
        // piece and the hand lie above these layers.
        Animation Page(int id, string name, bool hint)
        {
            var a = f.Add(id, name, 30);
            for (int r = 0; r < 3; r++) for (int c = 0; c < 3; c++) a.Layer(cell).Key(0, P(Cx(c), Cy(r))).Key(length, P(Cx(c), Cy(r)));
            foreach (var (c, r) in filled) a.Layer(other).Key(0, P(Cx(c), Cy(r))).Key(length, P(Cx(c), Cy(r)));
            if (hint)
                foreach (var (c, r) in piece)
                    a.Layer(ghost).Key(0, P(Cx(c), Cy(r), 1, 0, 0)).Tween(0, 15, P(Cx(c), Cy(r), 1, 0, 0), P(Cx(c), Cy(r), 1, 0, 1), Ease.InOutSine)
                        .Tween(15, 30, P(Cx(c), Cy(r), 1, 0, 1), P(Cx(c), Cy(r), 1, 0, 0.2f), Ease.InOutSine).Key(length, P(Cx(c), Cy(r), 1, 0, 0.2f));
            return a;
        }

        // Piece and hand travel together in the 30 frames after from. The hand then leaves by from
        // + 45 and the flash is over by from + 50, and both must stay within the 90 frames of the
        // page.
        void Drag(Animation a, int from, bool withFlash)
        {
            const float trayY = -220;
            foreach (var (c, r) in piece)
            {
                // In the tray the blocks and their spacing both shrink to 0.7, so the piece keeps
                // its shape: cell (1, 0) rests at (0, -173.8) and cell (0, 1) at (-46.2, -220).
                float ox = Cx(c) * 0.7f, oy = trayY + (1 - r) * pitch * 0.7f;
                a.Layer(face).Key(0, P(ox, oy, 0.7f)).Key(from, P(ox, oy, 0.7f))
                    .Tween(from, from + 30, P(ox, oy, 0.7f), P(Cx(c), Cy(r)), Ease.InOutSine).Key(length, P(Cx(c), Cy(r)));
            }
            a.Layer(tip).Key(0, P(120, -320, 1, 0, 0)).Tween(0, from, P(120, -320, 1, 0, 0), P(20, trayY - 40, 1, 0, 1), Ease.OutQuad)
                .Tween(from, from + 30, P(20, trayY - 40), P(20, Cy(1) - 40), Ease.InOutSine)
                .Tween(from + 30, from + 45, P(20, Cy(1) - 40), P(110, Cy(1) - 120, 1, 0, 0), Ease.OutQuad).Key(length, P(110, Cy(1) - 120, 1, 0, 0));
            if (withFlash)
                a.Layer(flash).Key(0, P(0, Cy(1), 0, 0, 0)).Key(from + 30, P(0, Cy(1), 1, 0, 0.9f))
                    .Tween(from + 30, from + 50, P(0, Cy(1), 1, 0, 0.9f), P(0, Cy(1), 3.2f, 0, 0), Ease.OutQuad).Key(length, P(0, Cy(1), 0, 0, 0));
        }

        Drag(Page((int)TW_TUTORIAL.TUTORIAL__ANI_HELP_0, "HELP_0", false), 20, false);
        Drag(Page((int)TW_TUTORIAL.TUTORIAL__ANI_HELP_1, "HELP_1", false), 20, true);
        // This drag starts at 34 instead of 20, so the ghosts have settled at frame 30 before the
        // piece moves.
        Drag(Page((int)TW_TUTORIAL.TUTORIAL__ANI_HELP_2, "HELP_2", true), 34, false);
        return f;
    }

    /// <summary>The portraits of the talking popup: each character pops in once, then breathes and blinks.</summary>
    public static AnimationFile TalkSample()
    {
        var f = new AnimationFile("talk_sample");
        // The stars are registered only for their ids, which have to be consecutive from
        // ITEM_STAR_1; no animation here shows them.
        for (int i = 0; i < 4; i++) { var c = AnimArt.Blocks[i]; f.Module((int)TW_TALK_SAMPLE.TALK_SAMPLE__MODULE_ITEM_STAR_1 + i, 40, 40, k => AnimArt.Star(k, 40, c)); }
        int arrow = f.Module((int)TW_TALK_SAMPLE.TALK_SAMPLE__MODULE_ICON_ARROW_8, 40, 40, k => AnimArt.Arrow(k, 40, AnimArt.Cream));
        int button = f.Module((int)TW_TALK_SAMPLE.TALK_SAMPLE__MODULE_BUT_32, 160, 64, k => AnimArt.RoundRect(k, 160, 64, 28, AnimArt.Mint));
        int hero = f.Module(13001, 200, 200, k => AnimArt.Face(k, 200, new SKColor(0x5A, 0x3E, 0x2B), null));
        int girl = f.Module(13002, 200, 200, k => AnimArt.Face(k, 200, AnimArt.Coral, null));
        int police = f.Module(13003, 200, 200, k => AnimArt.Face(k, 200, Ink, AnimArt.Sky));
        int guard = f.Module(13004, 200, 200, k => AnimArt.Face(k, 200, new SKColor(0x80, 0x80, 0x88), AnimArt.Violet));
        int lids = f.Module(13005, 200, 200, k => AnimArt.Eyelids(k, 200));

        var press = f.Add((int)TW_TALK_SAMPLE.TALK_SAMPLE__ANI_PRESS_ANY, "PRESS_ANY", 30);
        press.Layer(arrow).Key(0, P(0, 0)).Tween(0, 15, P(0, 0), P(0, -10), Ease.InOutSine).Tween(15, 30, P(0, -10), P(0, 0), Ease.InOutSine);
        // Adds an opening and the loop that follows it. The opening ends in the pose the loop
        // begins with, so the change does not jump. blinkAt + 5 has to stay below 60, where the
        // last key of the lids is appended.
        void Portrait(int openId, string openName, int loopId, string loopName, int face, int blinkAt)
        {
            var open = f.Add(openId, openName, 30);
            // OutBack carries the alpha past 1 too, but Key clamps it, so the overshoot shows only
            // in position and scale.
            open.Layer(face).Key(0, P(0, -40, 0.6f, 0, 0)).Tween(0, 14, P(0, -40, 0.6f, 0, 0), P(0, 0, 1, 0, 1), Ease.OutBack).Key(20, P(0, 0));
            var loop = f.Add(loopId, loopName, 30);
            loop.Layer(face).Key(0, P(0, 0)).Tween(0, 30, P(0, 0), new Pose(0, 3) { ScaleY = 1.02f }, Ease.InOutSine, 3)
                .Tween(30, 60, new Pose(0, 3) { ScaleY = 1.02f }, P(0, 0), Ease.InOutSine, 3);
            // The lids have alpha 0 except at the keys blinkAt + 1 and blinkAt + 5, frames 41 and
            // 45 for the hero. Their height of 1.5 is midway between the face's 0 and 3. link:
            // false clears a key's LINKNEXT flag, which the writer stores as bit 0.
            loop.Layer(lids).Key(0, P(0, 0, 1, 0, 0)).Key(blinkAt, P(0, 0, 1, 0, 0), link: false).Key(blinkAt + 1, P(0, 1.5f)).Key(blinkAt + 5, P(0, 1.5f), link: false).Key(60, P(0, 0, 1, 0, 0));
        }
        Portrait(40002, "HERO_IDLE_OPEN", 40003, "HERO_IDLE_LOOP", hero, 40);
        Portrait(40004, "GIRL_IDLE_OPEN", 40005, "GIRL_IDLE_LOOP", girl, 34);
        Portrait(40006, "POLICE_IDLE_OPEN", 40007, "POLICE_IDLE_LOOP", police, 46);
        // The guard's loop comes before its opening in the file, as its ids say.
        var guardOpen = 40009;
        GuardFirst(f, guard, lids, guardOpen);
        var but = f.Add((int)TW_TALK_SAMPLE.TALK_SAMPLE__ANI_BUTTON, "BUTTON", 30);
        but.Layer(button).Key(0, P(0, 0)).Tween(0, 20, P(0, 0), P(0, 0, 1.06f), Ease.InOutSine).Tween(20, 40, P(0, 0, 1.06f), P(0, 0), Ease.InOutSine);
        return f;
    }

    private static readonly SKColor Ink = AnimArt.Ink;

    /// <summary>Tessa, the guide of the talk tables: "smile_in" once, then "smile", "talk" or "think" in a loop.</summary>
    public static AnimationFile Guide()
    {
        var f = new AnimationFile("guide");
        // The star is part of the face's module, so it moves, scales and tilts with it. Its 44
        // pixel box at (128, 14) stays inside the 200 x 200 clip, and Save and Restore confine the
        // shift to the star.
        int face = f.Module(10001, 200, 200, k =>
        {
            AnimArt.Face(k, 200, AnimArt.Violet, null);
            k.Save();
            k.Translate(128, 14);
            AnimArt.Star(k, 44, AnimArt.Amber);
            k.Restore();
        });
        int lids = f.Module(10002, 200, 200, k => AnimArt.Eyelids(k, 200));
        int mouth = f.Module(10003, 200, 200, k => AnimArt.OpenMouth(k, 200));
        int dots = f.Module(10004, 120, 48, k => AnimArt.ThoughtDots(k, 120, 48));
        var breathe = new Pose(0, 3) { ScaleY = 1.02f };

        var open = f.Add((int)TW_GUIDE.GUIDE__ANI_SMILE_IN, "smile_in", 30);
        open.Layer(face).Key(0, P(0, -40, 0.6f, 0, 0)).Tween(0, 14, P(0, -40, 0.6f, 0, 0), P(0, 0), Ease.OutBack).Key(20, P(0, 0));

        // Builds the loop that smile, talk and think share, and returns it so that talk can add a
        // mouth and think its dots above the face. Face and lids are separate layers, so both get
        // tilt to stay aligned. blinkAt + 5 must stay below length: the three calls give 45 of 60,
        // 35 of 48 and 53 of 60.
        Animation Idle(int id, string name, int length, int blinkAt, float tilt)
        {
            var a = f.Add(id, name, 30);
            var tilted = P(0, 0, 1, tilt);
            a.Layer(face).Key(0, tilted).Tween(0, length / 2, tilted, breathe with { Rot = tilt }, Ease.InOutSine, 3)
                .Tween(length / 2, length, breathe with { Rot = tilt }, tilted, Ease.InOutSine, 3);
            a.Layer(lids).Key(0, P(0, 0, 1, tilt, 0)).Key(blinkAt, P(0, 0, 1, tilt, 0), link: false)
                .Key(blinkAt + 1, P(0, 1.5f, 1, tilt)).Key(blinkAt + 5, P(0, 1.5f, 1, tilt), link: false).Key(length, P(0, 0, 1, tilt, 0));
            return a;
        }
        Idle((int)TW_GUIDE.GUIDE__ANI_SMILE, "smile", 60, 40, 0);
        var talk = Idle((int)TW_GUIDE.GUIDE__ANI_TALK, "talk", 48, 30, 0);
        var m = talk.Layer(mouth);
        // The mouth is hidden at k and open at k + 4. The key at k + 8 is replaced by the next
        // pass, which starts on that frame, so the keys end up at 0, 4, 8 and so on, and only the
        // last pass keeps its third key, at 48, the end of the loop.
        for (int k = 0; k < 48; k += 8) m.Key(k, P(0, 1.5f, 1, 0, 0), link: false).Key(k + 4, P(0, 1.5f)).Key(k + 8, P(0, 1.5f), link: false);
        var think = Idle((int)TW_GUIDE.GUIDE__ANI_THINK, "think", 60, 48, 6);
        // The dots pop up, rise by 8 and fade out. They have alpha 0 at both ends, so the change
        // of scale from 1 back to 0.6 is not seen when the loop restarts.
        think.Layer(dots).Key(0, P(120, 110, 0.6f, 0, 0)).Tween(0, 15, P(120, 110, 0.6f, 0, 0), P(120, 110), Ease.OutBack)
            .Tween(15, 45, P(120, 110), P(120, 118), Ease.InOutSine, 3).Tween(45, 60, P(120, 118), P(120, 110, 1, 0, 0), Ease.InOutSine, 3);
        return f;
    }

    /// <summary>
    /// Does for the guard what Portrait does for the others, but adds the loop before the opening
    /// and blinks at frame 50. The opening likewise ends in the pose the loop begins with.
    /// </summary>
    private static void GuardFirst(AnimationFile f, int guard, int lids, int openId)
    {
        var loop = f.Add((int)TW_TALK_SAMPLE.TALK_SAMPLE__ANI_GUARD_IDLE_LOOP, "GUARD_IDLE_LOOP", 30);
        loop.Layer(guard).Key(0, P(0, 0)).Tween(0, 30, P(0, 0), new Pose(0, 3) { ScaleY = 1.02f }, Ease.InOutSine, 3)
            .Tween(30, 60, new Pose(0, 3) { ScaleY = 1.02f }, P(0, 0), Ease.InOutSine, 3);
        loop.Layer(lids).Key(0, P(0, 0, 1, 0, 0)).Key(50, P(0, 0, 1, 0, 0), link: false).Key(51, P(0, 1.5f)).Key(55, P(0, 1.5f), link: false).Key(60, P(0, 0, 1, 0, 0));
        var open = f.Add(openId, "GUARD_IDLE_OPEN", 30);
        open.Layer(guard).Key(0, P(0, -40, 0.6f, 0, 0)).Tween(0, 14, P(0, -40, 0.6f, 0, 0), P(0, 0, 1, 0, 1), Ease.OutBack).Key(20, P(0, 0));
    }
    /// <summary>The login calendar's stamp: it waves for attention, stamps today's check, then glows on it.</summary>
    public static AnimationFile Attendance()
    {
        var f = new AnimationFile("attendance");
        int ring = f.Module(10051, 112, 112, k => AnimArt.Ring(k, 112, AnimArt.Coral));
        int check = f.Module(10052, 96, 96, k => AnimArt.Check(k, 96, AnimArt.Coral));
        int glow = f.Module(10053, 128, 128, k => AnimArt.Glow(k, 128, AnimArt.Amber.WithAlpha(170)));
        var come = f.Add((int)TW_ATTENDANCE.ATTENDANCE__ANI_COMEON, "COMEON", 30);
        come.Layer(ring).Key(0, P(0, 0, 0.9f, 0, 0.6f)).Tween(0, 15, P(0, 0, 0.9f, 0, 0.6f), P(0, 0, 1.05f, 0, 1), Ease.InOutSine)
            .Tween(15, 30, P(0, 0, 1.05f, 0, 1), P(0, 0, 0.9f, 0, 0.6f), Ease.InOutSine);
        // The layers are timed to one impact: InQuad makes the ring fastest as it lands at frame
        // 8, the glow bursts on that frame, and the check starts at 6 and reaches 1.15 at 12. By
        // 24 ring and check are at scale 1, the pose in which CHECKED starts.
        var stamp = f.Add((int)TW_ATTENDANCE.ATTENDANCE__ANI_CHECKING, "CHECKING", 30);
        stamp.Layer(glow).Key(0, P(0, 0, 0, 0, 0)).Key(8, P(0, 0, 0.4f, 0, 1)).Tween(8, 20, P(0, 0, 0.4f, 0, 1), P(0, 0, 1.8f, 0, 0), Ease.OutQuad).Key(24, P(0, 0, 0, 0, 0));
        stamp.Layer(ring).Key(0, P(0, 0, 2.2f, -30, 0)).Tween(0, 8, P(0, 0, 2.2f, -30, 0), P(0, 0, 0.92f, 0, 1), Ease.InQuad)
            .Tween(8, 14, P(0, 0, 0.92f), P(0, 0, 1.06f), Ease.OutQuad).Tween(14, 24, P(0, 0, 1.06f), P(0, 0, 1), Ease.InOutSine);
        stamp.Layer(check).Key(0, P(0, 0, 0, 0, 0)).Key(6, P(0, 0, 0.3f, 0, 0)).Tween(6, 12, P(0, 0, 0.3f, 0, 1), P(0, 0, 1.15f), Ease.OutBack)
            .Tween(12, 24, P(0, 0, 1.15f), P(0, 0, 1), Ease.InOutSine);
        var done = f.Add((int)TW_ATTENDANCE.ATTENDANCE__ANI_CHECKED, "CHECKED", 30);
        done.Layer(glow).Key(0, P(0, 0, 0.9f, 0, 0.35f)).Tween(0, 20, P(0, 0, 0.9f, 0, 0.35f), P(0, 0, 1.1f, 0, 0.7f), Ease.InOutSine)
            .Tween(20, 40, P(0, 0, 1.1f, 0, 0.7f), P(0, 0, 0.9f, 0, 0.35f), Ease.InOutSine);
        done.Layer(ring).Key(0, P(0, 0)).Key(40, P(0, 0));
        done.Layer(check).Key(0, P(0, 0)).Tween(0, 20, P(0, 0), P(0, 0, 1.06f), Ease.InOutSine).Tween(20, 40, P(0, 0, 1.06f), P(0, 0), Ease.InOutSine);
        return f;
    }

    /// <summary>The battle room: a looking glass that searches while waiting for an opponent, the room's
    /// badge, and six emoticon faces that pop up, wobble and stay.</summary>
    public static AnimationFile Pvp()
    {
        var f = new AnimationFile("pvp");
        int glass = f.Module((int)TW_PVP.PVP__MODULE_FIND, 96, 96, k => AnimArt.Glass(k, 96, AnimArt.Sky));
        int dot = f.Module(10010, 20, 20, k => AnimArt.Disc(k, 20, AnimArt.Amber));
        int badge = f.Module(10011, 96, 96, k => AnimArt.Ring(k, 96, AnimArt.Coral));
        int star = f.Module(10012, 56, 56, k => AnimArt.Star(k, 56, AnimArt.Amber));
        var find = f.Add((int)TW_PVP.PVP__ANI_FINDING, "FINDING", 30);
        const int round = 48;
        var l = find.Layer(glass);
        // The glass follows an ellipse 32 wide and 20 high, and its tilt of up to 12 degrees goes
        // with its height. round has to be a multiple of this step of 3 and of the dots' step of
        // 4, so that the last keys repeat the first poses.
        for (int k = 0; k <= round; k += 3)
        {
            float a = k * 2 * MathF.PI / round;
            l.Key(k, P(MathF.Cos(a) * 16, MathF.Sin(a) * 10, 1, MathF.Sin(a) * 12));
        }
        for (int i = 0; i < 3; i++)
        {
            int peak = i * round / 3;
            var d = find.Layer(dot);
            for (int k = 0; k <= round; k += 4)
            {
                // Frames since this dot's peak, wrapped as in Flower. The peaks are at 0, 16 and
                // 32 and the lift is gone after 16 frames, so the dots jump one after another. For
                // the middle dot k = 20 gives up = 0.75 and y = -58.5, while k = 12 gives dist 44
                // and no lift.
                int dist = ((k - peak) % round + round) % round;
                float up = MathF.Max(0, 1 - dist / (round / 3f));
                d.Key(k, P(-30 + i * 30, -66 + 10 * up, 0.7f + 0.4f * up, 0, 0.4f + 0.6f * up));
            }
        }
        var icon = f.Add((int)TW_PVP.PVP__ANI_ICON_P, "ICON_P", 30);
        icon.Layer(badge).Key(0, P(0, 0)).Tween(0, 20, P(0, 0), P(0, 0, 1.06f), Ease.InOutSine).Tween(20, 40, P(0, 0, 1.06f), P(0, 0), Ease.InOutSine);
        // The star rocks over the same 40 frames as the badge pulses, and both end as they began,
        // so the icon can loop.
        icon.Layer(star).Key(0, P(0, 0, 1, -8)).Tween(0, 20, P(0, 0, 1, -8), P(0, 0, 1, 8), Ease.InOutSine).Tween(20, 40, P(0, 0, 1, 8), P(0, 0, 1, -8), Ease.InOutSine);
        var faces = new (TW_PVP Module, TW_PVP Ani, string Name, SKColor Color, AnimArt.Mood Mood)[]
        {
            (TW_PVP.PVP__MODULE_FACE_ANGRY, TW_PVP.PVP__ANI_EMOTICON_0, "EMOTICON_0", AnimArt.Coral, AnimArt.Mood.Angry),
            (TW_PVP.PVP__MODULE_FACE_HI, TW_PVP.PVP__ANI_EMOTICON_1, "EMOTICON_1", AnimArt.Amber, AnimArt.Mood.Hi),
            (TW_PVP.PVP__MODULE_FACE_RELIEF, TW_PVP.PVP__ANI_EMOTICON_2, "EMOTICON_2", AnimArt.Mint, AnimArt.Mood.Relief),
            (TW_PVP.PVP__MODULE_FACE_SCARY, TW_PVP.PVP__ANI_EMOTICON_3, "EMOTICON_3", AnimArt.Violet, AnimArt.Mood.Scary),
            (TW_PVP.PVP__MODULE_FACE_SAD, TW_PVP.PVP__ANI_EMOTICON_4, "EMOTICON_4", AnimArt.Sky, AnimArt.Mood.Sad),
            (TW_PVP.PVP__MODULE_FACE_BOO, TW_PVP.PVP__ANI_EMOTICON_5, "EMOTICON_5", AnimArt.Pink, AnimArt.Mood.Boo),
        };
        // Each row ties a face's module id to its animation id, name and look, and the name goes
        // into the file as DESC. Every tween begins with the pose the one before ended with, so
        // the key they share can be replaced without a jump. The face is at rest from frame 26 to
        // 40.
        foreach (var face in faces)
        {
            var (color, mood) = (face.Color, face.Mood);
            int module = f.Module((int)face.Module, 112, 112, k => AnimArt.Emoticon(k, 112, color, mood));
            f.Add((int)face.Ani, face.Name, 30).Layer(module).Key(0, P(0, -20, 0.2f, 0, 0))
                .Tween(0, 8, P(0, -20, 0.2f, 0, 0), P(0, 6, 1.15f, 0, 1), Ease.OutBack)
                .Tween(8, 14, P(0, 6, 1.15f), P(0, 0, 1, -10), Ease.InOutSine)
                .Tween(14, 20, P(0, 0, 1, -10), P(0, 0, 1, 10), Ease.InOutSine)
                .Tween(20, 26, P(0, 0, 1, 10), P(0, 0, 1, 0), Ease.InOutSine)
                .Key(40, P(0, 0));
        }
        return f;
    }
}
