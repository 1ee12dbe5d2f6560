/*
 * Paints the interface sprites into one atlas, from popup frames and buttons to icons and
 * particles. Build gives each sprite a name, a size, a drawing action and, where it is to be
 * stretched, four slice borders; the actions use fixed coordinates that fit the size given there,
 * so the two must change together. Sprites that show two states of one thing share a size, so one
 * can replace the other without moving the layout. Within an action the order runs from shadow to
 * body to details, and many outlines are stroked first so that the fill hides their inner half.
 */
using SkiaSharp;
using static Tessellink.Tools.Art.ArtShapes;

namespace Tessellink.Tools.Art;

/// <summary>The shared UI atlas: popup frames, backdrop, buttons, tabs, stars, rows, gauges and small icons.</summary>
internal static class UiArt
{
    public const string AtlasName = "VellumAtlas/ui";
    /// <summary>
    /// Shared corner radius. Slice borders are plain numbers and don't follow it: the popup frame's
    /// corners end 16 + R + 6 from the side, and its side border is 44, so beyond R = 22 the curve
    /// would enter the stretched strip.
    /// </summary>
    private const float R = ArtPalette.Radius;

    public static AtlasBuilder Build()
    {
        var a = new AtlasBuilder(AtlasName, 1024);
        // Clear fills the canvas's whole clip without needing a rectangle, so these two are solid
        // colour to their edges and can be stretched to any size.
        a.Add("white", 8, 8, c => c.Clear(SKColors.White), bleed: true);
        a.Add("backdrop", 8, 8, c => c.Clear(ArtPalette.Shadow), bleed: true);
        a.Add("popup_frame", 160, 160, DrawPopupFrame, (44, 48, 44, 44));
        a.Add("popup_title", 120, 76, c => DrawRibbon(c, 120, 76), (40, 30, 40, 30));
        a.Add("popup_inner", 80, 80, DrawInset, (24, 24, 24, 24));
        // Makes a normal and a pressed sprite for each colour, such as btn_green and
        // btn_green_pressed, with the same size and borders.
        foreach (var (name, color) in new[] { ("green", ArtPalette.Confirm), ("blue", ArtPalette.Primary), ("orange", ArtPalette.Accent) })
        {
            a.Add($"btn_{name}", 160, 96, c => DrawButton(c, color, false), (40, 44, 40, 40));
            a.Add($"btn_{name}_pressed", 160, 96, c => DrawButton(c, ArtPalette.Shade(color, -0.08f), true), (40, 44, 40, 40));
        }
        // A gloss of 0.12 in place of the default 0.32 makes the button look flat as well as grey.
        a.Add("btn_disabled", 160, 96, c => DrawButton(c, ArtPalette.Muted, false, 0.12f), (40, 44, 40, 40));
        a.Add("btn_close", 76, 80, c => DrawClose(c, false));
        a.Add("btn_close_pressed", 76, 80, c => DrawClose(c, true));
        a.Add("tab_on", 120, 80, c => DrawTab(c, true), (30, 12, 30, 30));
        a.Add("tab_off", 120, 80, c => DrawTab(c, false), (30, 12, 30, 30));
        a.Add("icon_star_m", 88, 88, c => DrawStar(c, 88, true));
        a.Add("blank_star", 88, 88, c => DrawStar(c, 88, false));
        a.Add("box_quest_notyet", 100, 100, c => DrawRow(c, ArtPalette.Paper, ArtPalette.Outline), (32, 34, 32, 32));
        a.Add("box_quest_complete", 100, 100, c => DrawRow(c, new SKColor(0xE4, 0xF8, 0xEA), ArtPalette.Shade(ArtPalette.Confirm, 0.35f)), (32, 34, 32, 32));
        a.Add("mark_achivement_1", 36, 36, c => DrawMark(c, true));
        a.Add("mark_achivement_2", 36, 36, c => DrawMark(c, false));
        a.Add("check_box", 60, 60, DrawCheckBox);
        a.Add("check_mark", 60, 60, DrawCheckMark);
        a.Add("slider_knob", 56, 56, DrawKnob);
        // Borders of half the height, 22 here and 14 for the fills, leave no middle row, so these
        // sprites stretch only sideways. The fills are 16 smaller both ways, which places them 8
        // inside the frame.
        a.Add("gauge_frame", 120, 44, DrawGaugeFrame, (22, 22, 22, 22));
        a.Add("gauge_fill", 104, 28, c => DrawGaugeFill(c, ArtPalette.Confirm), (14, 14, 14, 14));
        a.Add("gauge_fill_gold", 104, 28, c => DrawGaugeFill(c, ArtPalette.Gold), (14, 14, 14, 14));
        a.Add("toast_box", 80, 80, DrawToast, (28, 28, 28, 28));
        a.Add("badge", 36, 36, DrawBadge);
        a.Add("icon_lock", 72, 80, DrawLock);
        a.Add("icon_check", 72, 72, DrawCheck);
        a.Add("icon_crown", 88, 72, DrawCrown);
        a.Add("icon_gift", 80, 80, DrawGift);
        a.Add("icon_coupon", 88, 72, DrawCoupon);
        a.Add("icon_reset", 80, 80, DrawReset);
        a.Add("icon_bag", 80, 80, DrawBag);
        a.Add("icon_quest", 80, 80, DrawQuest);
        a.Add("icon_video", 80, 64, DrawVideo);
        a.Add("finger_1", 96, 112, c => DrawFinger(c, false));
        a.Add("finger_2", 96, 112, c => DrawFinger(c, true));
        // Particles, white so the burst's tint colours them.
        a.Add("fx_spark", 40, 40, DrawSpark);
        // Fades from white to white with zero alpha, so only the opacity changes towards the edge
        // and a tint keeps its hue.
        a.Add("fx_dot", 32, 32, c =>
        {
            using var p = Radial(new SKPoint(16, 16), 16, SKColors.White, SKColors.White.WithAlpha(0));
            c.DrawCircle(16, 16, 16, p);
        });
        a.Add("fx_block", 28, 28, c =>
        {
            // The grey square is 4 taller than the white one over it, so a lip shows below;
            // multiplied by a tint it gives a darker edge of the same colour.
            Round(c, new SKRect(2, 2, 26, 26), 7, Fill(new SKColor(0xE6, 0xEA, 0xF2)));
            Round(c, new SKRect(2, 2, 26, 22), 7, Fill(SKColors.White));
        });
        // The lobby's title plate in Japanese, drawn at the size it is shown (the lobby sizes it from the sprite):
        // the ribbon in the accent colour with a rising-sun disc at each end.
        a.Add("popup_title_jp", 600, 130, DrawJapaneseTitle, (40, 30, 40, 30));
        return a;
    }

    private static void DrawPopupFrame(SKCanvas c)
    {
        // The body leaves 16 free at the sides, 12 above and 20 below, room for the shadow, which
        // falls downwards.
        var r = new SKRect(16, 12, 144, 140);
        SoftShadow(c, r, R + 6, 7, 6, 0.35f);
        Round(c, r, R + 6, Fill(ArtPalette.Paper));
        var inner = new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 5);
        // Set in by 5, with the radius 5 smaller too, so the line runs parallel to the frame's
        // corners.
        Round(c, inner, R + 1, Stroke(ArtPalette.Outline, 3));
    }

    private static void DrawRibbon(SKCanvas c, int w, int h)
    {
        // w and h must repeat the size given to Add; for 120 by 76 the ribbon spans 6 to 114 and 4
        // to 68.
        var r = new SKRect(6, 4, w - 6, h - 8);
        SoftShadow(c, r, R, 3, 3, 0.3f);
        Candy(c, r, R, ArtPalette.Primary, 6, 0.28f);
    }

    private static void DrawJapaneseTitle(SKCanvas c)
    {
        var r = new SKRect(8, 6, 592, 118);
        SoftShadow(c, r, R + 4, 4, 4, 0.3f);
        // The ribbon is painted in Primary and the discs in Accent.
        Candy(c, r, R + 4, ArtPalette.Primary, 8, 0.28f);
        using var disc = Fill(ArtPalette.Accent);
        // Height 58 is the middle of 6 to 110, the ribbon without the 8 passed to Candy. The discs
        // cover x from 28 to 68 and 532 to 572, across the 40-pixel slice borders, so they stay
        // round only at the sprite's own width.
        foreach (float x in new[] { 48f, 552f }) c.DrawCircle(x, 58, 20, disc);
    }

    private static void DrawInset(SKCanvas c)
    {
        var r = new SKRect(2, 2, 78, 78);
        Round(c, r, R, Fill(ArtPalette.PaperInset));
        c.Save();
        // Without this clip the blurred line below would spill outside the panel.
        c.ClipRoundRect(new SKRoundRect(r, R), SKClipOperation.Intersect, true);
        using (var edge = Stroke(ArtPalette.Shadow.WithAlpha(40), 6))
        {
            edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            // The line follows the panel's top edge but lies 2 outside at the sides and 6 below
            // the bottom. After clipping, the shade is strong at the top, faint at the sides and
            // nearly gone at the foot, so the panel looks sunk in.
            c.DrawRoundRect(new SKRect(r.Left - 2, r.Top, r.Right + 2, r.Bottom + 6), R, R, edge);
        }
        c.Restore();
    }

    private static void DrawButton(SKCanvas c, SKColor color, bool pressed, float gloss = 0.32f)
    {
        // Pressing lowers the top by 5 and keeps the bottom at 90, while the depth given to Candy
        // drops from 8 to 3. The face keeps its height, 86 - 8 = 81 - 3 = 78, and only seems to
        // sink.
        var r = new SKRect(6, pressed ? 9 : 4, 154, 90);
        SoftShadow(c, new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom), R, pressed ? 2 : 3.5f, pressed ? 1 : 3, 0.3f);
        Candy(c, r, R, color, pressed ? 3 : 8, gloss);
    }

    private static void DrawClose(SKCanvas c, bool pressed)
    {
        // Pressed, the button moves down 3 and its shadow shrinks. The coloured face is 5 smaller
        // than the white disc, which leaves the ring round it.
        float cx = 38, cy = pressed ? 40 : 37, rad = 32;
        CircleShadow(c, cx, cy, rad, pressed ? 2 : 4, 70);
        using (var rim = Fill(SKColors.White)) c.DrawCircle(cx, cy, rad, rim);
        var face = pressed ? ArtPalette.Shade(ArtPalette.Danger, -0.1f) : ArtPalette.Danger;
        using (var f = Vertical(cy - rad, cy + rad, ArtPalette.Shade(face, 0.2f), ArtPalette.Shade(face, -0.1f))) c.DrawCircle(cx, cy, rad - 5, f);
        using var x = Stroke(SKColors.White, 7);
        c.DrawLine(cx - 10, cy - 10, cx + 10, cy + 10, x);
        c.DrawLine(cx + 10, cy - 10, cx - 10, cy + 10, x);
    }

    private static void DrawTab(SKCanvas c, bool on)
    {
        // The bottom lies R below the sprite's 80, so the lower round corners fall outside and the
        // tab ends in a straight edge that can meet a panel. The chosen tab starts at 4 instead of
        // 12 and stands 8 taller.
        var r = new SKRect(3, on ? 4 : 12, 117, 80 + R);
        var color = on ? ArtPalette.Paper : new SKColor(0xC9, 0xD5, 0xF2);
        if (on) SoftShadow(c, r, R, 4, -1, 0.22f);
        // The gradient ends at 80, where the sprite ends, and not at the rectangle's hidden
        // bottom, so its full range is visible.
        Round(c, r, R, Vertical(r.Top, 80, color, on ? color : ArtPalette.Shade(color, -0.06f)));
        if (!on) Round(c, new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom), R, Stroke(SKColors.White.WithAlpha(90), 2));
    }

    private static void DrawStar(SKCanvas c, float size, bool full)
    {
        // Both states use one path, so a won star covers an empty one exactly. At size 88 the
        // centre is (44, 47), with radii of 39.6 and 19.4.
        using var path = Star(size / 2, size / 2 + 3, size * 0.45f, size * 0.22f);
        if (full) Glossy(c, path, ArtPalette.Gold, ArtPalette.GoldDeep, 7);
        else
        {
            using (var st = Stroke(new SKColor(0xA9, 0xB4, 0xCB), 7)) c.DrawPath(path, st);
            // Darker at the top than at the bottom, the reverse of a raised shape, so the empty
            // star looks like a hollow.
            using var f = Vertical(path.Bounds.Top, path.Bounds.Bottom, new SKColor(0xC6, 0xCF, 0xE0), new SKColor(0xDD, 0xE3, 0xEE));
            c.DrawPath(path, f);
        }
    }

    private static void DrawRow(SKCanvas c, SKColor body, SKColor outline)
    {
        var r = new SKRect(4, 3, 96, 94);
        SoftShadow(c, r, R, 2.5f, 2.5f, 0.22f);
        Round(c, r, R, Fill(body));
        // A stroke of 3 centred 1.5 inside the body ends flush with the body's edge and adds
        // nothing to the row's size.
        Round(c, new SKRect(r.Left + 1.5f, r.Top + 1.5f, r.Right - 1.5f, r.Bottom - 1.5f), R - 1, Stroke(outline, 3));
    }

    private static void DrawMark(SKCanvas c, bool on)
    {
        if (on)
        {
            using var p = new SKPath();
            p.AddCircle(18, 18, 13);
            Glossy(c, p, ArtPalette.Gold, ArtPalette.GoldDeep, 4, false);
        }
        else
        {
            // The same circle of 13 as the lit mark, so the two can be swapped in place.
            using (var f = Fill(new SKColor(0xD5, 0xDC, 0xE9))) c.DrawCircle(18, 18, 13, f);
            using var s = Stroke(new SKColor(0xA9, 0xB4, 0xCB), 3);
            c.DrawCircle(18, 18, 13, s);
        }
    }

    private static void DrawCheckBox(SKCanvas c)
    {
        var r = new SKRect(5, 4, 55, 54);
        SoftShadow(c, r, 12, 2, 2, 0.25f);
        Round(c, r, 12, Fill(SKColors.White));
        Round(c, new SKRect(r.Left + 1.5f, r.Top + 1.5f, r.Right - 1.5f, r.Bottom - 1.5f), 11, Stroke(ArtPalette.Outline, 3));
    }

    private static void DrawCheckMark(SKCanvas c)
    {
        // Drawn on the same 60 by 60 canvas as the box, with its points inside the box's 5 to 55,
        // so the tick fits when both sprites are placed on one rectangle.
        using var tick = Stroke(ArtPalette.Confirm, 9);
        using var t = new SKPath();
        t.MoveTo(15, 30);
        t.LineTo(26, 41);
        t.LineTo(46, 18);
        // A darker copy 2 lower goes first and shows as the tick's thickness. Save and Restore
        // keep that shift away from the tick itself.
        using (var sh = Stroke(ArtPalette.Shade(ArtPalette.Confirm, -0.3f), 9))
        {
            c.Save();
            c.Translate(0, 2);
            c.DrawPath(t, sh);
            c.Restore();
        }
        c.DrawPath(t, tick);
    }

    private static void DrawKnob(SKCanvas c)
    {
        CircleShadow(c, 28, 27, 22, 3, 80);
        using (var f = Vertical(6, 50, SKColors.White, new SKColor(0xE4, 0xE9, 0xF3))) c.DrawCircle(28, 27, 22, f);
        using var dot = Fill(ArtPalette.Primary);
        c.DrawCircle(28, 27, 8, dot);
    }

    private static void DrawGaugeFrame(SKCanvas c)
    {
        var r = new SKRect(2, 2, 118, 42);
        Round(c, r, 20, Fill(SKColors.White));
        var track = new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 4);
        // Set in by 4 with the radius down from 20 to 16, half the track's height of 32, so the
        // ends stay half circles and the white border is even.
        Round(c, track, 16, Vertical(track.Top, track.Bottom, new SKColor(0xB9, 0xC4, 0xDA), new SKColor(0xD8, 0xDF, 0xEC)));
    }

    private static void DrawGaugeFill(SKCanvas c, SKColor color)
    {
        var r = new SKRect(0, 0, 104, 28);
        // The radius is half the height, which makes a pill. Drawn narrower than 28, its two end
        // borders no longer fit side by side.
        Round(c, r, 14, Vertical(0, 28, ArtPalette.Shade(color, 0.25f), ArtPalette.Shade(color, -0.12f)));
        Round(c, new SKRect(8, 4, 96, 12), 4, Fill(SKColors.White.WithAlpha(100)));
    }

    private static void DrawToast(SKCanvas c)
    {
        var r = new SKRect(4, 2, 76, 74);
        SoftShadow(c, r, R, 3, 3, 0.25f);
        // Alpha 230 of 255 lets a little of the screen show through.
        Round(c, r, R, Fill(ArtPalette.Ink.WithAlpha(230)));
    }

    private static void DrawBadge(SKCanvas c)
    {
        using (var w = Fill(SKColors.White)) c.DrawCircle(18, 18, 16, w);
        using var f = Vertical(4, 32, ArtPalette.Shade(ArtPalette.Danger, 0.15f), ArtPalette.Shade(ArtPalette.Danger, -0.1f));
        c.DrawCircle(18, 18, 13, f);
    }

    private static void DrawLock(SKCanvas c)
    {
        using (var shackle = Stroke(new SKColor(0x9A, 0xA6, 0xBF), 9))
        {
            using var arc = new SKPath();
            arc.MoveTo(20, 40);
            arc.LineTo(20, 26);
            // The upper half of an oval, from its left end over the top to its right end. It
            // starts at (20, 26), where the line before it stops, so no extra edge appears.
            arc.ArcTo(new SKRect(20, 8, 52, 44), 180, 180, false);
            arc.LineTo(52, 40);
            c.DrawPath(arc, shackle);
        }
        // The body starts at 34 and is drawn after the shackle, whose legs run down to 40, so
        // their cut ends are hidden.
        var body = new SKRect(8, 34, 64, 76);
        SoftShadow(c, body, 12, 2.5f, 2, 0.3f);
        Candy(c, body, 12, ArtPalette.Gold, 5, 0.35f);
        using var hole = Fill(ArtPalette.Shade(ArtPalette.GoldDeep, -0.35f));
        c.DrawCircle(36, 51, 5.5f, hole);
        c.DrawRoundRect(new SKRect(33, 52, 39, 63), 3, 3, hole);
    }

    private static void DrawCheck(SKCanvas c)
    {
        using (var p = new SKPath())
        {
            p.AddCircle(36, 35, 31);
            Glossy(c, p, ArtPalette.Confirm, SKColors.White, 5);
        }
        using var tick = Stroke(SKColors.White, 9);
        // One path instead of two lines, so the strokes join at the corner.
        using var t = new SKPath();
        t.MoveTo(22, 36);
        t.LineTo(32, 46);
        t.LineTo(51, 25);
        c.DrawPath(t, tick);
    }

    private static void DrawCrown(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(10, 60);
        p.LineTo(6, 22);
        p.LineTo(28, 40);
        p.LineTo(44, 12);
        p.LineTo(60, 40);
        p.LineTo(82, 22);
        p.LineTo(78, 60);
        p.Close();
        Glossy(c, p, ArtPalette.Gold, ArtPalette.GoldDeep, 6);
        using var jewel = Fill(ArtPalette.Danger);
        c.DrawCircle(44, 48, 6, jewel);
        using var tips = Fill(ArtPalette.Shade(ArtPalette.Gold, 0.2f));
        // One ball for each peak, 2 above its point in the outline; move a peak and its ball
        // together.
        foreach (var (x, y) in new[] { (6f, 20f), (44f, 10f), (82f, 20f) }) c.DrawCircle(x, y, 5, tips);
    }

    /// <summary>A round arrow turning back on itself: every piece goes back to the tray.</summary>
    private static void DrawReset(SKCanvas c)
    {
        using var arc = new SKPath();
        // Starts at -60 degrees and turns 290 clockwise, leaving a gap of 70. The start lies at
        // (52, 19), which the arrowhead covers.
        arc.AddArc(new SKRect(16, 16, 64, 64), -60, 290);
        using var head = new SKPath();
        // The arrowhead sits on the arc's start, pointing along the turn.
        head.MoveTo(47, 4);
        head.LineTo(66, 27);
        head.LineTo(38, 31);
        head.Close();
        // Two passes over the same shapes: a shadow 3 lower, then white on top. Save and Restore
        // in each pass stop the shifts from adding up.
        foreach (var (dx, dy, color) in new[] { (0f, 3f, ArtPalette.Shadow.WithAlpha(70)), (0f, 0f, SKColors.White) })
        {
            c.Save();
            c.Translate(dx, dy);
            using var line = Stroke(color, 10);
            c.DrawPath(arc, line);
            using var fill = Fill(color);
            c.DrawPath(head, fill);
            c.Restore();
        }
    }

    /// <summary>A film frame with a play mark: the reward comes after a video.</summary>
    private static void DrawVideo(SKCanvas c)
    {
        var r = new SKRect(6, 8, 74, 56);
        SoftShadow(c, r, 10, 2.5f, 2, 0.3f);
        Candy(c, r, 10, ArtPalette.Danger, 4, 0.25f);
        using var play = new SKPath();
        // The triangle's box is centred on x = 42, 2 right of the frame's middle, because its
        // weight lies at the flat left side; its height is centred on 32 like the frame.
        play.MoveTo(32, 20);
        play.LineTo(52, 32);
        play.LineTo(32, 44);
        play.Close();
        using var white = Fill(SKColors.White);
        c.DrawPath(play, white);
    }

    private static void DrawGift(SKCanvas c)
    {
        var box = new SKRect(10, 34, 70, 76);
        SoftShadow(c, box, 8, 2.5f, 2, 0.3f);
        Candy(c, box, 8, ArtPalette.Danger, 5, 0.25f);
        var lid = new SKRect(6, 24, 74, 40);
        // The lid is wider than the box by 4 a side and overlaps its top by 6, so it must come
        // after it.
        Candy(c, lid, 6, ArtPalette.Shade(ArtPalette.Danger, 0.08f), 3, 0.3f);
        using var ribbon = Fill(ArtPalette.Gold);
        // Width and height, not right and bottom: the ribbon covers x from 34 to 46 and runs from
        // the lid's top to the foot of the box at 76.
        c.DrawRect(34, 24, 12, 52, ribbon);
        using var bow = Stroke(ArtPalette.Gold, 6);
        c.DrawOval(new SKRect(20, 10, 40, 24), bow);
        c.DrawOval(new SKRect(40, 10, 60, 24), bow);
    }

    // A ticket with a notch on each side, a torn-off line and a star on its stub.
    private static void DrawCoupon(SKCanvas c)
    {
        c.Save();
        // The ticket is laid out straight and tilted as a whole about the canvas centre, (44, 36),
        // so the numbers below stay upright.
        c.RotateDegrees(-8, 44, 36);
        var r = new SKRect(8, 16, 80, 60);
        using var ticket = new SKPath();
        ticket.AddRoundRect(r, 8, 8);
        using var notches = new SKPath();
        notches.AddCircle(r.Left, r.MidY, 7);
        notches.AddCircle(r.Right, r.MidY, 7);
        // Only the inner half of each circle meets the ticket, so a half-round bite of 7 is taken
        // from each side. Shadow, face and rim all use the resulting shape and follow the bites.
        using var shape = ticket.Op(notches, SKPathOp.Difference);
        PathShadow(c, shape, 0, 2.5f);
        using (var face = Vertical(r.Top, r.Bottom, ArtPalette.Shade(ArtPalette.Accent, 0.2f), ArtPalette.Shade(ArtPalette.Accent, -0.1f)))
            c.DrawPath(shape, face);
        using (var rim = Stroke(SKColors.White.WithAlpha(110), 2)) c.DrawPath(shape, rim);
        using (var dash = Stroke(SKColors.White.WithAlpha(200), 3))
        {
            dash.PathEffect = SKPathEffect.CreateDash([5, 4], 0);
            // The tear line at Left + 26 sets off the stub; the star at Left + 13 sits in the
            // stub's middle, and the text lines start 10 past the tear.
            c.DrawLine(r.Left + 26, r.Top + 5, r.Left + 26, r.Bottom - 5, dash);
        }
        using var star = Star(r.Left + 13, r.MidY + 1, 9, 4.5f);
        using (var gold = Fill(ArtPalette.Gold)) c.DrawPath(star, gold);
        using (var lines = Stroke(SKColors.White.WithAlpha(220), 4))
        {
            lines.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(r.Left + 36, r.MidY - 7, r.Right - 12, r.MidY - 7, lines);
            c.DrawLine(r.Left + 36, r.MidY + 7, r.Right - 22, r.MidY + 7, lines);
        }
        c.Restore();
    }

    /// <summary>The daily quests: a clipboard with three tasks, the first two ticked.</summary>
    private static void DrawQuest(SKCanvas c)
    {
        var board = new SKRect(12, 10, 68, 76);
        SoftShadow(c, board, 10, 2.5f, 2, 0.3f);
        Candy(c, board, 10, ArtPalette.Accent, 4, 0.25f);
        var sheet = new SKRect(18, 20, 62, 70);
        Round(c, sheet, 5, Fill(ArtPalette.Paper));
        var clip = new SKRect(28, 5, 52, 18);
        Candy(c, clip, 5, ArtPalette.Slate, 2, 0.3f);
        using var line = Stroke(ArtPalette.Muted, 4);
        line.StrokeCap = SKStrokeCap.Round;
        using var tick = Stroke(ArtPalette.Confirm, 4.5f);
        tick.StrokeCap = SKStrokeCap.Round;
        tick.StrokeJoin = SKStrokeJoin.Round;
        for (int i = 0; i < 3; i++)
        {
            // Rows lie 14 apart, at 31, 45 and 59, and each mark is placed relative to its row.
            float y = 31 + i * 14;
            c.DrawLine(37, y, 56, y, line);
            if (i == 2)
            {
                // The open task gets an empty box, and continue skips the tick drawn for the other
                // two.
                Round(c, new SKRect(23, y - 4.5f, 32, y + 4.5f), 2, Stroke(ArtPalette.Muted, 2.5f));
                continue;
            }
            using var t = new SKPath();
            t.MoveTo(23, y);
            t.LineTo(27, y + 4);
            t.LineTo(33, y - 5);
            c.DrawPath(t, tick);
        }
    }

    /// <summary>The inventory's bag: a satchel with a handle, a flap and its clasp.</summary>
    private static void DrawBag(SKCanvas c)
    {
        var leather = new SKColor(0xC9, 0x7B, 0x3C);
        using (var handle = Stroke(ArtPalette.Shade(leather, -0.25f), 7)) c.DrawArc(new SKRect(24, 8, 56, 36), 180, 180, false, handle);
        var body = new SKRect(8, 24, 72, 76);
        SoftShadow(c, body, 12, 2.5f, 2, 0.3f);
        Candy(c, body, 12, leather, 5, 0.25f);
        // Same top and width as the body, drawn over it, so only its lower edge at 50 shows as a
        // flap; the clasp spans 42 to 56 and lies across that edge.
        var flap = new SKRect(8, 24, 72, 50);
        Candy(c, flap, 12, ArtPalette.Shade(leather, 0.12f), 3, 0.3f);
        using var clasp = Fill(ArtPalette.Gold);
        c.DrawRoundRect(new SKRect(33, 42, 47, 56), 4, 4, clasp);
    }

    private static void DrawSpark(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(20, 20), 20, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0));
        c.DrawCircle(20, 20, 20, glow);
        using var p = new SKPath();
        p.MoveTo(20, 1);
        // Each curve runs from one tip to the next with its control point only 3 off the centre on
        // both axes, which pulls the sides in and leaves four thin points.
        p.QuadTo(23, 17, 39, 20);
        p.QuadTo(23, 23, 20, 39);
        p.QuadTo(17, 23, 1, 20);
        p.QuadTo(17, 17, 20, 1);
        p.Close();
        using var f = Fill(SKColors.White);
        c.DrawPath(p, f);
    }

    // A pointing hand; the second frame presses, the finger shorter and a ring of touch under its tip.
    private static void DrawFinger(SKCanvas c, bool pressed)
    {
        // The fingers move down by 8 and the thumb by 4 while the palm's foot stays at 106, so the
        // hand shrinks from 96 to 88 high instead of sliding.
        float dy = pressed ? 8 : 0;
        if (pressed)
        {
            using var ring = Stroke(SKColors.White.WithAlpha(200), 4);
            // Drawn first to lie under the hand, and centred on x = 34, the middle of the pointing
            // finger.
            c.DrawOval(new SKRect(14, 2, 54, 22), ring);
        }
        var skin = new SKColor(0xFF, 0xD9, 0xB8);
        var line = new SKColor(0xC9, 0x86, 0x5A);
        using var hand = new SKPath();
        hand.AddRoundRect(new SKRoundRect(new SKRect(24, 10 + dy, 44, 70 + dy), 10));
        hand.AddRoundRect(new SKRoundRect(new SKRect(24, 50 + dy, 84, 106), 22));
        hand.AddRoundRect(new SKRoundRect(new SKRect(42, 46 + dy, 60, 72 + dy), 9));
        hand.AddRoundRect(new SKRoundRect(new SKRect(58, 50 + dy, 76, 74 + dy), 9));
        hand.AddRoundRect(new SKRoundRect(new SKRect(10, 62 + dy * 0.5f, 30, 92), 10));
        // Merges the five rounded shapes into one silhouette; stroked separately, their outlines
        // would cross the palm. A null result falls back to the raw path.
        using var outline = hand.Simplify() ?? hand;
        PathShadow(c, outline, 2, 4);
        using (var st = Stroke(line, 5)) c.DrawPath(outline, st);
        using (var f = Vertical(10, 106, ArtPalette.Shade(skin, 0.3f), skin)) c.DrawPath(outline, f);
        using var nail = Fill(SKColors.White.WithAlpha(150));
        // Shifted by the same dy as the finger, so the nail stays on it in both frames.
        c.DrawRoundRect(new SKRect(28, 14 + dy, 40, 26 + dy), 5, 5, nail);
    }
}
