/*
 * Draws the HUD and result-page sprites as vector shapes and registers them by name, size and draw
 * callback in the kit passed to AddTo. Callbacks receive a canvas with its width and height and
 * place their shapes as fractions of these, so a sprite keeps its proportions at another scale.
 * The class holds no fields; a callback depends on its arguments, the captured colours or kinds,
 * and the shared palette and paint helpers. Paint order carries the look: shadow or backing pieces
 * first, then the body, then details and edges, each covering what lies below. Note and
 * RoundButton choose their symbol by enum and share Arrowhead, and Note ends by drawing Cannon on
 * top.
 */
using SkiaSharp;
using static FruitRails.Game.Assets.Art.ArtPaint;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The HUD and the result pages: cream cards with warm borders, icons, the motion badges, the goal-reached medal,
/// popups, stars, round buttons and the goal banner. All registered below "Sprites/UI/".
/// </summary>
public static class HudArt
{
    /// <summary>
    /// Many entries reuse one drawer under several names and differ only in size, colour or kind,
    /// so a change to Card, Note, Pop, Ribbon, Star or RoundButton shows in all the sprites built
    /// on it. Lambdas bind the extra arguments, while drawers that need only canvas, width and
    /// height are passed directly.
    /// </summary>
    public static void AddTo(ArtKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        kit.Add("UI/hud_goal", 4.6f, 1.1f, (c, w, h) => Card(c, w, h, ArtPalette.Ribbon, tab: true));
        kit.Add("UI/hud_box", 2.5f, 0.86f, (c, w, h) => Card(c, w, h, ArtPalette.PanelBorder, tab: false));
        kit.Add("UI/hud_score", 3.6f, 1.0f, (c, w, h) => Card(c, w, h, ArtPalette.GoldRim, tab: false));
        kit.Add("UI/icon_bullet", 0.6f, 0.6f, IconBullet);
        kit.Add("UI/icon_hits", 0.6f, 0.6f, IconHits);
        kit.Add("UI/icon_time", 0.6f, 0.6f, IconTime);
        kit.Add("UI/icon_score", 0.7f, 0.7f, (c, w, h) => Star(c, w, h, ArtPalette.Gold, ArtPalette.GoldRim));
        kit.Add("UI/limitless", 0.9f, 0.5f, Infinity);
        kit.Add("UI/gun_note_360", 0.9f, 0.9f, (c, w, h) => Note(c, w, h, NoteKind.Spin));
        kit.Add("UI/gun_note_180", 0.9f, 0.9f, (c, w, h) => Note(c, w, h, NoteKind.Swing));
        kit.Add("UI/gun_note_move", 0.9f, 0.9f, (c, w, h) => Note(c, w, h, NoteKind.Move));
        kit.Add("UI/gun_note_exact", 0.9f, 0.9f, (c, w, h) => Note(c, w, h, NoteKind.Exact));
        kit.Add("UI/gun_note_auto", 0.9f, 0.9f, (c, w, h) => Note(c, w, h, NoteKind.Auto));
        kit.Add("UI/gun_note_path", 0.9f, 0.9f, (c, w, h) => Note(c, w, h, NoteKind.Path));
        kit.Add("UI/gun_note_sweep", 0.9f, 0.9f, (c, w, h) => Note(c, w, h, NoteKind.Sweep));
        kit.Add("UI/anim_pass", 1.6f, 1.6f, Medal);
        kit.Add("UI/pass_effect", 3f, 3f, Burst);
        kit.Add("UI/tip_banner", 10f, 1.9f, Banner);
        kit.Add("UI/score_pop", 0.5f, 0.5f, (c, w, h) => Pop(c, w, h, SKColors.White, ArtPalette.Spark));
        kit.Add("UI/score_pop_high", 0.5f, 0.5f, (c, w, h) => Pop(c, w, h, ArtPalette.Gold, ArtPalette.GoldRim));
        kit.Add("UI/bonus_pop", 0.9f, 0.9f, (c, w, h) => Pop(c, w, h, ArtPalette.Ribbon, ArtPalette.Gold));
        kit.Add("UI/bonus_pop_high", 0.9f, 0.9f, (c, w, h) => Pop(c, w, h, ArtPalette.Gold, ArtPalette.Ribbon));
        for (int k = 1; k <= 9; k++)
        {
            // A for loop has a single k that its lambdas would share, so a callback run after the
            // loop would see 10 and draw "x10". The copy gives each callback its own number. The
            // loop starts at 1, so an "x1" sprite is registered as well.
            int times = k;
            kit.Add("UI/bonus_x" + k, 0.8f, 0.5f, (c, w, h) => Times(c, w, h, times));
        }
        // By area this is the largest canvas in the list, and the one entry that passes its own
        // pixelsPerUnit; the others leave that argument out.
        kit.Add("UI/panel_card", 9.6f, 6.6f, PanelCard, pixelsPerUnit: 100f);
        kit.Add("UI/ribbon_pass", 6.6f, 1.3f, (c, w, h) => Ribbon(c, w, h, ArtPalette.Pass));
        kit.Add("UI/ribbon_fail", 6.6f, 1.3f, (c, w, h) => Ribbon(c, w, h, ArtPalette.Fail));
        kit.Add("UI/ribbon_info", 6.6f, 1.3f, (c, w, h) => Ribbon(c, w, h, ArtPalette.Ribbon));
        kit.Add("UI/star_gold", 1.3f, 1.3f, (c, w, h) => Star(c, w, h, ArtPalette.Gold, ArtPalette.GoldRim));
        // Same size and same outline as star_gold, with only the colours changed, so a gold star
        // placed over a slot at the same position and scale covers it exactly. Change both sizes
        // together.
        kit.Add("UI/star_slot", 1.3f, 1.3f, (c, w, h) => Star(c, w, h, SKColor.Parse("#E4DCCB"), ArtPalette.Disabled));
        kit.Add("UI/btn_next", 1.5f, 1.5f, (c, w, h) => RoundButton(c, w, h, ArtPalette.Pass, ButtonIcon.Next));
        kit.Add("UI/btn_replay", 1.5f, 1.5f, (c, w, h) => RoundButton(c, w, h, ArtPalette.Ribbon, ButtonIcon.Replay));
        kit.Add("UI/btn_home", 1.5f, 1.5f, (c, w, h) => RoundButton(c, w, h, ArtPalette.Gun, ButtonIcon.Grid));
    }

    /// <summary>
    /// Selects the mark that Note draws. Auto has no case of its own there and is handled by the
    /// default branch, so a value added here without a matching case would look like Auto's row of
    /// shots.
    /// </summary>
    private enum NoteKind
    {
        Spin,
        Swing,
        Move,
        Exact,
        Auto,
        Path,
        Sweep,
    }

    /// <summary>
    /// Selects the sign on a RoundButton. Grid is drawn by the default branch, so a new value needs
    /// its own case or it will appear as the grid.
    /// </summary>
    private enum ButtonIcon
    {
        Next,
        Replay,
        Grid,
    }

    /// <summary>A cream card with a warm border; <paramref name="tab"/> adds a coloured tab at its left end.</summary>
    private static void Card(SKCanvas canvas, float w, float h, SKColor border, bool tab)
    {
        float s = MathF.Min(w, h);
        // The margin is wider at the right and bottom (0.1 of the short side against 0.06). For
        // hud_goal, 4.6 by 1.1, s is 1.1, so the card is 1.1 - 0.066 - 0.11 = 0.924 high and its
        // corner radius is 0.45 of that, about 0.416, which makes the ends nearly semicircular.
        var rect = new SKRect(s * 0.06f, s * 0.06f, w - (s * 0.1f), h - (s * 0.1f));
        float r = rect.Height * 0.45f;
        using var path = new SKPath();
        path.AddRoundRect(rect, r, r);
        Shadow(canvas, path, s);
        VerticalBody(canvas, path, rect, ArtPalette.Cream, 0.4f, 0.05f);
        if (tab)
        {
            // The tab is a plain square as wide as the card is high, and the clip gives it the
            // card's rounded left end. The Restore below must come before the gloss and border, or
            // the clip would also cut off the part of the border stroke that lies outside the
            // path.
            canvas.Save();
            canvas.ClipPath(path, SKClipOperation.Intersect, true);
            using var tabFill = Fill(border);
            // Once a shader is set it supplies the colour in place of the one given to Fill:
            // lighter at the card's top edge, fading to the border colour at its bottom edge.
            tabFill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
                [Lighten(border, 0.25f), border], [0f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(new SKRect(rect.Left, rect.Top, rect.Left + (rect.Height * 1.0f), rect.Bottom), tabFill);
            canvas.Restore();
        }
        using (var gloss = Fill(Alpha(SKColors.White, 0.45f)))
        {
            canvas.DrawRoundRect(new SKRect(rect.Left + r * 0.6f, rect.Top + (rect.Height * 0.1f), rect.Right - (r * 0.6f), rect.Top + (rect.Height * 0.3f)), r * 0.3f, r * 0.3f, gloss);
        }
        // Drawn last so that the border covers the edges of the body, tab and gloss.
        Border(canvas, path, border, s * 0.07f, 0.4f, s * 0.02f);
    }

    /// <summary>
    /// The seed's points lie around the centre, with y growing downwards: the first curve leaves
    /// the top point and runs down the right side, the second returns up the left side to the same
    /// point. Since the end equals the start, the outline closes without a gap.
    /// </summary>
    private static void IconBullet(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using SKPath seed = Cubics(w * 0.5f, h * 0.5f, s * 0.4f, new SKPoint(0f, -1f),
            (new(0.62f, -0.8f), new(0.72f, 0.6f), new(0f, 0.95f)),
            (new(-0.72f, 0.6f), new(-0.62f, -0.8f), new(0f, -1f)));
        Shaded(canvas, seed, ArtPalette.Gold, s, null, new SKRect(w * 0.36f, h * 0.2f, w * 0.5f, h * 0.42f));
    }

    private static void IconHits(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        // a lightning bolt: the chain of hits
        using var bolt = new SKPath();
        // The corners are fractions of width and height separately, so the bolt stretches with a
        // canvas that isn't square; s serves only the shading.
        bolt.MoveTo(w * 0.6f, h * 0.05f);
        bolt.LineTo(w * 0.22f, h * 0.55f);
        bolt.LineTo(w * 0.47f, h * 0.55f);
        bolt.LineTo(w * 0.36f, h * 0.95f);
        bolt.LineTo(w * 0.8f, h * 0.4f);
        bolt.LineTo(w * 0.54f, h * 0.4f);
        bolt.Close();
        Shaded(canvas, bolt, ArtPalette.Flame, s);
    }

    /// <summary>
    /// The cream dial of radius 0.3 s lies on a disc of radius 0.4 s, which leaves a coloured ring
    /// 0.1 s wide. The dial has to be painted before the hands, or it would hide them.
    /// </summary>
    private static void IconTime(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        float cx = w * 0.5f;
        float cy = h * 0.52f;
        using var face = new SKPath();
        face.AddCircle(cx, cy, s * 0.4f);
        Shaded(canvas, face, ArtPalette.Badge, s, () =>
        {
            using var inner = Fill(ArtPalette.Cream);
            canvas.DrawCircle(cx, cy, s * 0.3f, inner);
            using var hand = Stroke(ArtPalette.Text, s * 0.06f);
            canvas.DrawLine(cx, cy, cx, cy - (s * 0.2f), hand);
            canvas.DrawLine(cx, cy, cx + (s * 0.14f), cy + (s * 0.05f), hand);
        });
    }

    /// <summary>
    /// Traces the figure as one polyline and strokes it three times, each stroke narrower than the
    /// last. The widest, at 0.26 s, shows as a dark edge of 0.05 s on both sides of the 0.16 s one,
    /// and the thin light stroke runs along the middle. In another order the wide stroke would hide
    /// the rest.
    /// </summary>
    private static void Infinity(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        using var path = new SKPath();
        float cx = w * 0.5f;
        float cy = h * 0.5f;
        float a = w * 0.36f;
        // a lemniscate, sampled
        for (int i = 0; i <= 96; i++)
        {
            // The loop includes i = 96, where t is a full turn and the point falls back on the
            // start, so the curve closes without a Close call.
            double t = i * Math.PI * 2 / 96;
            double d = 1 + (Math.Sin(t) * Math.Sin(t));
            // At t = 0 the divisor is 1 and the point is the right tip, cx + a; at a quarter turn
            // the cosine is 0 and the curve crosses the centre. On the 0.9 by 0.5 canvas the tip
            // is at 0.45 + 0.324 = 0.774, and half the widest stroke takes it to 0.839, still
            // inside the edge. Check this sum when changing a or the stroke widths.
            float x = cx + (float)(a * Math.Cos(t) / d);
            // The factor 1.25 makes the loops taller than a true lemniscate; x isn't scaled, so
            // the width stays 2a.
            float y = cy + (float)(a * Math.Sin(t) * Math.Cos(t) / d) * 1.25f;
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }
        using var under = Stroke(Darken(ArtPalette.Gun, 0.4f), s * 0.26f);
        canvas.DrawPath(path, under);
        using var over = Stroke(ArtPalette.Gun, s * 0.16f);
        canvas.DrawPath(path, over);
        using var light = Stroke(Alpha(Lighten(ArtPalette.Gun, 0.6f), 0.7f), s * 0.05f);
        canvas.DrawPath(path, light);
    }

    /// <summary>
    /// A cream tag (square, unlike the round buttons) with the little cannon and how it moves, in the ribbon's
    /// orange: a full turn, a half-turn swing, a sweep fan, a slide, a path ride, a crosshair, a row of shots.
    /// </summary>
    private static void Note(SKCanvas canvas, float w, float h, NoteKind kind)
    {
        float s = MathF.Min(w, h);
        float cx = w * 0.5f;
        float cy = h * 0.5f;
        using var tag = new SKPath();
        tag.AddRoundRect(new SKRect(s * 0.06f, s * 0.06f, w - (s * 0.06f), h - (s * 0.06f)), s * 0.16f, s * 0.16f);
        Shadow(canvas, tag, s);
        using (var face = Fill(ArtPalette.Cream))
        {
            canvas.DrawPath(tag, face);
        }
        Border(canvas, tag, ArtPalette.PanelBorder, s * 0.06f, 0.25f, s * 0.015f);
        SKColor mark = Darken(ArtPalette.Ribbon, 0.1f);
        using var line = Stroke(mark, s * 0.06f);
        line.StrokeCap = SKStrokeCap.Round;
        using var dotted = Stroke(mark, s * 0.055f);
        dotted.StrokeCap = SKStrokeCap.Round;
        // Each dash is almost without length, so what shows is its round caps: a dot as wide as
        // the stroke, 0.055 s, repeated about every 0.1 s. Without the round cap set above, the
        // dots would shrink to hairlines.
        dotted.PathEffect = SKPathEffect.CreateDash([0.001f, s * 0.1f], 0f);
        using var head = Fill(mark);
        // The cannon's base (gx, gy) and angle start with defaults that the cases below may
        // replace. The cannon is drawn once after the switch, so it lies over the mark and a case
        // only has to move or tilt it.
        float gy = cy + (s * 0.08f);
        float r = s * 0.3f;
        float angle = 0f;
        float gx = cx;
        switch (kind)
        {
            case NoteKind.Spin:
                canvas.DrawCircle(cx, gy, r, dotted);
                // Arrowheads point along +x at angle 0, and positive angles turn clockwise on
                // screen. The right one therefore points down and the left one up, which together
                // read as a clockwise turn.
                Arrowhead(canvas, head, cx + r, gy, 90f, s * 0.8f);
                Arrowhead(canvas, head, cx - r, gy, -90f, s * 0.8f);
                angle = 40f;
                break;
            case NoteKind.Swing:
                // Angles start at +x and run clockwise, so 180 plus a sweep of 180 gives the upper
                // half circle from left to right. Both ends get an arrowhead pointing down,
                // because the swing goes both ways.
                canvas.DrawArc(new SKRect(cx - r, gy - r, cx + r, gy + r), 180f, 180f, false, line);
                Arrowhead(canvas, head, cx - r, gy + (s * 0.02f), 90f, s * 0.8f);
                Arrowhead(canvas, head, cx + r, gy + (s * 0.02f), 90f, s * 0.8f);
                break;
            case NoteKind.Sweep:
                using (var fan = new SKPath())
                {
                    fan.MoveTo(cx, gy);
                    // The arc runs from 225 to 315 degrees, 45 degrees to either side of straight
                    // up. With the last argument false, a line joins the centre to the start of
                    // the arc; true would begin a new contour and lose that side of the fan. Close
                    // adds the other side.
                    fan.ArcTo(new SKRect(cx - r, gy - r, cx + r, gy + r), 225f, 90f, false);
                    fan.Close();
                    using var soft = Fill(Alpha(mark, 0.3f));
                    canvas.DrawPath(fan, soft);
                    canvas.DrawPath(fan, line);
                }
                angle = -20f;
                break;
            case NoteKind.Move:
                // Set before the track is drawn because the track hangs 0.24 s below gy. The
                // cannon's base disc has a radius of 0.1 s, so it stays clear of the line.
                gy = cy - (s * 0.02f);
                canvas.DrawLine(cx - (r * 0.95f), gy + (s * 0.24f), cx + (r * 0.95f), gy + (s * 0.24f), line);
                Arrowhead(canvas, head, cx - r, gy + (s * 0.24f), 180f, s * 0.8f);
                Arrowhead(canvas, head, cx + r, gy + (s * 0.24f), 0f, s * 0.8f);
                break;
            case NoteKind.Path:
                using (var wave = new SKPath())
                {
                    float y = cy + (s * 0.24f);
                    wave.MoveTo(cx - (r * 1.05f), y);
                    wave.CubicTo(cx - (r * 0.5f), y - (s * 0.16f), cx + (r * 0.1f), y + (s * 0.14f), cx + (r * 1.05f), y - (s * 0.08f));
                    canvas.DrawPath(wave, dotted);
                }
                gx = cx - (s * 0.08f);
                gy = cy - (s * 0.02f);
                break;
            case NoteKind.Exact:
                float tx = cx;
                float ty = cy - (s * 0.24f);
                float tr = s * 0.12f;
                canvas.DrawCircle(tx, ty, tr, line);
                canvas.DrawLine(tx - (tr * 1.6f), ty, tx - (tr * 0.5f), ty, line);
                canvas.DrawLine(tx + (tr * 0.5f), ty, tx + (tr * 1.6f), ty, line);
                // Lowers the cannon so that its muzzle top, 0.26 s above the base, ends at cy -
                // 0.06 s, below the sight ring, whose lower edge is at cy - 0.12 s before the
                // stroke width.
                gy = cy + (s * 0.2f);
                break;
            default:
                for (int i = 0; i < 3; i++)
                {
                    // The dots rise in steps of 0.11 s and shrink from a radius of 0.045 s to
                    // 0.037 s and 0.029 s. The first is centred on the top edge of the muzzle, so
                    // the cannon drawn later covers its lower half and the shot seems to be
                    // leaving the barrel.
                    canvas.DrawCircle(cx, cy - (s * 0.06f) - (i * s * 0.11f), s * (0.045f - (i * 0.008f)), head);
                }
                gy = cy + (s * 0.2f);
                break;
        }
        Cannon(canvas, gx, gy, s, angle);
    }

    /// <summary>The HUD's little cannon: the gun's blue, base at (x, y), barrel turned by <paramref name="angleDegrees"/> from up.</summary>
    private static void Cannon(SKCanvas canvas, float x, float y, float s, float angleDegrees)
    {
        canvas.Save();
        // Moving the origin to the base before rotating makes the base the pivot. In the opposite
        // order the whole cannon would swing around the canvas origin and miss (x, y).
        canvas.Translate(x, y);
        canvas.RotateDegrees(angleDegrees);
        using var barrel = new SKPath();
        barrel.AddRoundRect(new SKRect(-s * 0.055f, -s * 0.24f, s * 0.055f, 0f), s * 0.02f, s * 0.02f);
        using var body = Fill(ArtPalette.Gun);
        using var rim = Stroke(Darken(ArtPalette.Gun, 0.45f), s * 0.02f);
        canvas.DrawPath(barrel, body);
        canvas.DrawPath(barrel, rim);
        using var muzzle = Fill(ArtPalette.Gold);
        // This overload takes x, y, width and height, not right and bottom. The band reaches from
        // -0.26 s to -0.22 s and so covers the barrel's top end at -0.24 s.
        canvas.DrawRect(-s * 0.06f, -s * 0.26f, s * 0.12f, s * 0.04f, muzzle);
        canvas.Restore();
        // Drawn after Restore because x and y are canvas coordinates again here. The disc comes
        // after the barrel to hide its lower end at any angle.
        canvas.DrawCircle(x, y, s * 0.1f, body);
        canvas.DrawCircle(x, y, s * 0.1f, rim);
    }

    /// <summary>
    /// Draws a filled triangle that points along +x before rotation. (x, y) is a point inside it,
    /// not the tip: the tip lies 0.13 s ahead and the back edge 0.06 s behind. Note passes 0.8 of
    /// its own size, so a tip at r = 0.3 reaches 0.3 + 0.104 = 0.404 of the tag's size from the
    /// centre, within the tag's edge at 0.44. Save and Restore keep the transform from reaching the
    /// caller's later drawing.
    /// </summary>
    private static void Arrowhead(SKCanvas canvas, SKPaint paint, float x, float y, float angleDegrees, float s)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(angleDegrees);
        using var p = new SKPath();
        p.MoveTo(s * 0.13f, 0);
        p.LineTo(-s * 0.06f, -s * 0.1f);
        p.LineTo(-s * 0.06f, s * 0.1f);
        p.Close();
        canvas.DrawPath(p, paint);
        canvas.Restore();
    }

    /// <summary>The goal-reached medal: a gold disc with a white check and two ribbon tails.</summary>
    private static void Medal(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        float cx = w * 0.5f;
        // The disc sits above the middle to make room for the tails. On the 1.6 canvas, cy is
        // 0.672 and r is 0.512, so the lowest tail corner is at 0.672 + 1.7 * 0.512, about 1.54.
        float cy = h * 0.42f;
        float r = s * 0.32f;
        // The sign of dx mirrors the tail, since it multiplies only the x offsets. Both tails are
        // painted before the rosette, which covers their upper ends.
        foreach (float dx in new[] { -0.42f, 0.42f })
        {
            using var tail = new SKPath();
            tail.MoveTo(cx + (dx * r * 0.5f), cy + (r * 0.5f));
            tail.LineTo(cx + (dx * r * 1.35f), cy + (r * 1.55f));
            tail.LineTo(cx + (dx * r * 0.9f), cy + (r * 1.4f));
            tail.LineTo(cx + (dx * r * 0.55f), cy + (r * 1.7f));
            tail.LineTo(cx + (dx * r * 0.05f), cy + (r * 0.6f));
            tail.Close();
            Shaded(canvas, tail, ArtPalette.Ribbon, s * 0.7f);
        }
        using SKPath rosette = RoundedStar(cx, cy, r * 1.12f, r * 0.98f, 16, 0.3f);
        Shaded(canvas, rosette, ArtPalette.GoldRim, s);
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r * 0.86f);
        Shaded(canvas, disc, ArtPalette.Gold, s, null, new SKRect(cx - (r * 0.6f), cy - (r * 0.65f), cx - (r * 0.05f), cy - (r * 0.25f)));
        using var check = Stroke(SKColors.White, s * 0.075f);
        using var shade = Stroke(Darken(ArtPalette.GoldRim, 0.3f), s * 0.11f);
        using var tick = new SKPath();
        tick.MoveTo(cx - (r * 0.42f), cy + (r * 0.02f));
        tick.LineTo(cx - (r * 0.1f), cy + (r * 0.32f));
        tick.LineTo(cx + (r * 0.45f), cy - (r * 0.3f));
        // The wider dark stroke must go first: the white one, 0.075 s on top of 0.11 s, leaves a
        // dark edge of about 0.018 s on each side.
        canvas.DrawPath(tick, shade);
        canvas.DrawPath(tick, check);
    }

    /// <summary>A ring of soft rays and sparkles behind the badge.</summary>
    private static void Burst(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var c = new SKPoint(w * 0.5f, h * 0.5f);
        // The gold is transparent at 0.3 of the radius, strongest at 0.55 and transparent again at
        // the rim, so it forms a ring and leaves the middle free for the badge.
        Glow(canvas, c, s * 0.5f, [Alpha(ArtPalette.Gold, 0f), Alpha(ArtPalette.Gold, 0.5f), Alpha(ArtPalette.Gold, 0f)], [0.3f, 0.55f, 1f]);
        using var ray = Fill(Alpha(SKColors.White, 0.55f));
        for (int i = 0; i < 12; i++)
        {
            // Each ray needs its own Save and Restore, because rotations add up: without them the
            // third ray would stand at 0 + 30 + 60 = 90 degrees instead of 60.
            canvas.Save();
            canvas.RotateDegrees(i * 30f, c.X, c.Y);
            using var p = new SKPath();
            p.MoveTo(c.X, c.Y - (s * 0.2f));
            p.LineTo(c.X - (s * 0.03f), c.Y - (s * 0.47f));
            p.LineTo(c.X + (s * 0.03f), c.Y - (s * 0.47f));
            p.Close();
            canvas.DrawPath(p, ray);
            canvas.Restore();
        }
        using var sparkle = Fill(SKColors.White);
        for (int i = 0; i < 8; i++)
        {
            // Eight sparkles, 45 degrees apart from 15, meet rays that stand at multiples of 30:
            // those at 60, 150, 240 and 330 lie on a ray, the other four midway between two.
            float a = (i * 45f + 15f) * (MathF.PI / 180f);
            using SKPath st = RoundedStar(c.X + (MathF.Cos(a) * s * 0.38f), c.Y + (MathF.Sin(a) * s * 0.38f), s * 0.04f, s * 0.012f, 4, 0.1f);
            canvas.DrawPath(st, sparkle);
        }
    }

    /// <summary>The goal banner: a wide ribbon with folded ends.</summary>
    private static void Banner(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        SKColor back = Darken(ArtPalette.Ribbon, 0.25f);
        foreach (bool left in new[] { true, false })
        {
            using var end = new SKPath();
            float x0 = left ? 0f : w;
            // dir flips the offsets, so one set of points serves both ends. On a width of 10, an
            // end covers 0 to 1.2 and the band starts at 0.6, so the band, painted afterwards,
            // hides the overlap down to its lower edge. Keep the 0.12 larger than the band's 0.06,
            // or a gap opens between them.
            float dir = left ? 1f : -1f;
            end.MoveTo(x0, h * 0.3f);
            end.LineTo(x0 + (dir * w * 0.12f), h * 0.3f);
            end.LineTo(x0 + (dir * w * 0.12f), h * 0.92f);
            end.LineTo(x0, h * 0.92f);
            end.LineTo(x0 + (dir * w * 0.04f), h * 0.61f);
            end.Close();
            Shaded(canvas, end, back, s);
        }
        var band = new SKRect(w * 0.06f, h * 0.1f, w * 0.94f, h * 0.78f);
        using var path = new SKPath();
        path.AddRoundRect(band, h * 0.12f, h * 0.12f);
        Shaded(canvas, path, ArtPalette.Ribbon, s, () =>
        {
            using var inner = Fill(ArtPalette.Cream);
            canvas.DrawRoundRect(new SKRect(band.Left + (h * 0.1f), band.Top + (h * 0.1f), band.Right - (h * 0.1f), band.Bottom - (h * 0.1f)), h * 0.08f, h * 0.08f, inner);
        });
    }

    /// <summary>The pop where a fruit broke: a starburst with a bright core.</summary>
    private static void Pop(SKCanvas canvas, float w, float h, SKColor fill, SKColor rim)
    {
        float s = MathF.Min(w, h);
        var c = new SKPoint(w * 0.5f, h * 0.5f);
        // The rim colour is used only for this glow; the star itself takes its colour from fill.
        Glow(canvas, c, s * 0.5f, [Alpha(rim, 0.7f), Alpha(rim, 0f)], [0.3f, 1f]);
        using SKPath star = RoundedStar(c.X, c.Y, s * 0.42f, s * 0.22f, 8, 0.2f);
        Shaded(canvas, star, fill, s);
        using var core = Fill(Alpha(SKColors.White, 0.9f));
        canvas.DrawCircle(c, s * 0.1f, core);
    }

    /// <summary>The multiplier of a chain: "x2" … "x9" in bold white on an outline.</summary>
    private static void Times(SKCanvas canvas, float w, float h, int k)
    {
        string text = "x" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using SKTypeface face = SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(face, h * 0.8f);
        float width = font.MeasureText(text);
        // Centres the text by its measured width, so the position adapts to whichever typeface was
        // found. The y below is the baseline, not the top of the glyphs.
        float x = (w - width) * 0.5f;
        float y = h * 0.78f;
        using var outline = new SKPaint { IsAntialias = true, Color = Darken(ArtPalette.Ribbon, 0.4f), Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.14f, StrokeJoin = SKStrokeJoin.Round };
        // The outline is centred on the glyph edges and goes first; the fill then covers its inner
        // half, leaving 0.07 h visible outside. Drawn the other way round, it would eat into the
        // digits.
        canvas.DrawText(text, x, y, font, outline);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText(text, x, y, font, fill);
    }

    /// <summary>The result page: a cream card with a gold border and a soft inner panel.</summary>
    private static void PanelCard(SKCanvas canvas, float w, float h)
    {
        float s = MathF.Min(w, h);
        var rect = new SKRect(s * 0.03f, s * 0.05f, w - (s * 0.05f), h - (s * 0.05f));
        using var path = new SKPath();
        path.AddRoundRect(rect, s * 0.08f, s * 0.08f);
        Shadow(canvas, path, s);
        VerticalBody(canvas, path, rect, ArtPalette.Cream, 0.5f, 0.04f, 0.4f);
        using (var inner = Fill(Alpha(Darken(ArtPalette.Cream, 0.06f), 0.8f)))
        {
            // The inner panel keeps 0.2 s of plain cream above it but only 0.07 s on the other
            // sides. On the 9.6 by 6.6 card that is 1.32 against about 0.46.
            canvas.DrawRoundRect(new SKRect(rect.Left + (s * 0.07f), rect.Top + (s * 0.2f), rect.Right - (s * 0.07f), rect.Bottom - (s * 0.07f)), s * 0.05f, s * 0.05f, inner);
        }
        Border(canvas, path, ArtPalette.PanelBorder, s * 0.035f, 0.45f, s * 0.008f);
    }

    /// <summary>
    /// Built like Banner, with notched ends in a darker shade beneath a band that overlaps them,
    /// but the band is arched and has no cream inset.
    /// </summary>
    private static void Ribbon(SKCanvas canvas, float w, float h, SKColor color)
    {
        float s = MathF.Min(w, h);
        SKColor back = Darken(color, 0.25f);
        foreach (bool left in new[] { true, false })
        {
            using var end = new SKPath();
            float x0 = left ? 0f : w;
            float dir = left ? 1f : -1f;
            end.MoveTo(x0, h * 0.32f);
            end.LineTo(x0 + (dir * w * 0.14f), h * 0.32f);
            end.LineTo(x0 + (dir * w * 0.14f), h * 0.95f);
            end.LineTo(x0, h * 0.95f);
            end.LineTo(x0 + (dir * w * 0.05f), h * 0.63f);
            end.Close();
            Shaded(canvas, end, back, s);
        }
        var band = new SKRect(w * 0.08f, h * 0.08f, w * 0.92f, h * 0.78f);
        using var path = new SKPath();
        path.MoveTo(band.Left, band.Top + (band.Height * 0.18f));
        // A quadratic curve passes halfway between its control point and the middle of its ends.
        // The top edge thus rises from 0.18 to 0.03 of the band height, and the bottom edge below
        // rises by the same 0.15, so the band stays 0.82 thick at the ends and in the middle.
        // Change both control points together to keep it even.
        path.QuadTo(band.MidX, band.Top - (band.Height * 0.12f), band.Right, band.Top + (band.Height * 0.18f));
        path.LineTo(band.Right, band.Bottom);
        path.QuadTo(band.MidX, band.Bottom - (band.Height * 0.3f), band.Left, band.Bottom);
        path.Close();
        Shaded(canvas, path, color, s);
    }

    /// <summary>
    /// Body, rim and shine are laid down before the dark edge stroke, which goes last and so stays
    /// unbroken around the outline.
    /// </summary>
    private static void Star(SKCanvas canvas, float w, float h, SKColor fill, SKColor rim)
    {
        float s = MathF.Min(w, h);
        float cx = w * 0.5f;
        float cy = h * 0.53f;
        using SKPath star = RoundedStar(cx, cy, s * 0.45f, s * 0.21f, 5, 0.18f);
        Shadow(canvas, star, s);
        Body(canvas, star, fill);
        Rim(canvas, star, rim, s);
        Shine(canvas, new SKRect(cx - (s * 0.22f), cy - (s * 0.24f), cx - (s * 0.02f), cy - (s * 0.08f)), 0.8f);
        using var edge = Stroke(Darken(rim, 0.35f), s * 0.035f);
        canvas.DrawPath(star, edge);
    }

    /// <summary>
    /// ButtonFace paints the button and returns the centre and radius of its face. The signs are
    /// placed from these values, not from the canvas size, so they follow the face if it is moved
    /// or resized.
    /// </summary>
    private static void RoundButton(SKCanvas canvas, float w, float h, SKColor color, ButtonIcon icon)
    {
        float s = MathF.Min(w, h);
        (float cx, float cy, float r) = ButtonFace(canvas, w, h, color);
        using var sign = Stroke(SKColors.White, s * 0.085f);
        using var head = Fill(SKColors.White);
        switch (icon)
        {
            case ButtonIcon.Next:
                // The triangle reaches 0.3 r to the left but 0.5 r to the right. Its centroid is
                // then only about 0.03 r off the centre, so it looks centred.
                using (SKPath play = RoundedPolygon([new SKPoint(cx - (r * 0.3f), cy - (r * 0.48f)), new SKPoint(cx + (r * 0.5f), cy), new SKPoint(cx - (r * 0.3f), cy + (r * 0.48f))], 0.18f))
                {
                    canvas.DrawPath(play, head);
                }
                break;
            case ButtonIcon.Replay:
                // The arc runs clockwise from -30 to 260 degrees and leaves a gap of 70. The
                // arrowhead sits at the start of the arc, and its angle of -120 is the
                // counterclockwise tangent there, so it points into the gap.
                canvas.DrawArc(new SKRect(cx - (r * 0.45f), cy - (r * 0.45f), cx + (r * 0.45f), cy + (r * 0.45f)), -30f, 290f, false, sign);
                Arrowhead(canvas, head, cx + (r * 0.45f * MathF.Cos(-30f * MathF.PI / 180f)), cy + (r * 0.45f * MathF.Sin(-30f * MathF.PI / 180f)), -120f, s * 1.3f);
                break;
            default:
                float cell = r * 0.3f;
                for (int i = 0; i < 2; i++)
                {
                    for (int j = 0; j < 2; j++)
                    {
                        // The columns cover -1.1 to -0.1 and 0.1 to 1.1 cells from the centre, and
                        // the rows do the same, so the grid is symmetrical with a gap of 0.2 cell.
                        float x = cx - (cell * 1.1f) + (i * cell * 1.2f);
                        float y = cy - (cell * 1.1f) + (j * cell * 1.2f);
                        canvas.DrawRoundRect(new SKRect(x, y, x + cell, y + cell), cell * 0.25f, cell * 0.25f, head);
                    }
                }
                break;
        }
    }
}
