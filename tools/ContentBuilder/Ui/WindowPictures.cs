/*
 * Paints the skins, icons and two full-screen backdrops in memory with SkiaSharp and returns each
 * as a byte array under its WindowSkins key. All is the collecting entry point; it runs the
 * picture methods, which hand a drawing callback to Png.Draw or delegate to UiArt. Within a
 * callback the order of calls is the depth order: shadow first, then body, then rim, glyph and
 * shine, because later paint covers earlier paint. The private helpers at the end hold the shared
 * look, so a change there reaches many pictures at once. The class keeps no state between calls;
 * only the loading picture and the main backdrop depend on the seed.
 */
using ContentBuilder.Art;
using ContentBuilder.Features;
using PuzzleGame.App;
using SkiaSharp;

namespace ContentBuilder.Ui;

/// <summary>
/// The pictures of the code-built windows: grey nine-slice skins that each panel tints with its own
/// colour, and full-colour icons, all in the palette with a darker rim, a light shine and a soft shadow.
/// </summary>
public static class WindowPictures
{
    /// <summary>
    /// Width and height of a square icon in pixels. Most icon geometry is a fraction of it (0.1
    /// gives 12.8), but many offsets, corner radii, blurs and thin strokes are plain pixel numbers,
    /// so a new size would not scale an icon evenly.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>
    /// Draws everything afresh on each call and caches nothing. The index initialisers assign
    /// rather than add, so two entries with the same key would not throw: the later picture would
    /// silently replace the earlier one.
    /// </summary>
    public static SortedDictionary<string, byte[]> All(int seed)
    {
        // Ordinal comparison makes the key order the same under any culture, so a caller that
        // walks the dictionary meets the pictures in a stable order.
        var a = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [WindowSkins.Button] = ButtonSkin(),
            [WindowSkins.Card] = CardSkin(),
            [WindowSkins.Bar] = BarSkin(),
            [WindowSkins.Coin] = Coin(),
            [WindowSkins.Star] = Star(),
            [WindowSkins.Close] = Close(),
            [WindowSkins.Back] = Back(),
            [WindowSkins.Plus] = Plus(),
            [WindowSkins.Gear] = Gear(),
            [WindowSkins.Lock] = Padlock(open: false),
            [WindowSkins.Unlock] = Padlock(open: true),
            [WindowSkins.Gift] = Gift(Palette.Red, Palette.Gold),
            [WindowSkins.GiftOpen] = OpenGift(Palette.Red, Palette.Gold),
            [WindowSkins.Calendar] = Calendar(),
            [WindowSkins.Book] = Book(),
            [WindowSkins.Flag] = Flag(),
            [WindowSkins.Album] = Album(),
            [WindowSkins.Trophy] = Trophy(),
            [WindowSkins.Hint] = UiArt.Hint(Palette.Blue, Palette.BlueDark),
            [WindowSkins.Magic] = UiArt.Magic(Palette.Purple, Palette.PurpleDark),
            [WindowSkins.Regroup] = UiArt.Regroup(Palette.Green, Palette.GreenDark),
            [WindowSkins.Sound] = Speaker(),
            [WindowSkins.Music] = Note(),
            [WindowSkins.Vibration] = Phone(),
            [WindowSkins.NoAds] = NoAds(),
            [WindowSkins.LoadingPicture] = LoadingPicture(seed),
            [WindowSkins.MainBackdrop] = MainBackdrop(seed),
        };
        return a;
    }

    // ---- skins (grey: the panel's colour multiplies them) ----

    private const int S = WindowSkins.SkinSize;

    /// <summary>A raised button: a soft shadow, a darker lip under the face, a rim, and a lighter top half.</summary>
    public static byte[] ButtonSkin() => Png.Draw(S, S, c =>
    {
        // The face stops 20 pixels above the bottom to leave room for the lip and shadow, which
        // end at S - 8. With radius 56 the curve reaches 6 + 56 = 62 pixels in from the side and
        // 20 + 56 = 76 up from the bottom, so nine-slice borders smaller than that would stretch
        // the corners.
        var face = new SKRect(6, 4, S - 6, S - 20);
        const float r = 56;
        // The shadow is the face moved down 12 pixels; its blur spreads it further, and the lip
        // and face then hide all but its edge.
        Shadow(c, new SKRect(face.Left, face.Top + 12, face.Right, face.Bottom + 12), r, 6);
        // The lip must go down before the face, which covers it except for the 12 pixels that
        // stick out below. Grey(0.62f) is 158 of 255, so a tinted lip shows about 62% of the
        // panel's colour.
        Fill(c, new SKRect(face.Left, face.Top + 10, face.Right, face.Bottom + 12), r, Grey(0.62f));
        // White leaves a multiplied tint unchanged, so the top of the button shows the panel's
        // full colour, and the foot, at grey 219, about 86% of it.
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), [Grey(1f), Grey(0.86f)], null, SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(face, r, r, body);
        // The shine: a lighter band along the top, inset from the rim.
        using (var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) })
            c.DrawRoundRect(new SKRect(face.Left + 12, face.Top + 8, face.Right - 12, face.MidY - 6), r * 0.7f, r * 0.7f, shine);
        // The rim comes last so that it tidies the edges of the face and shine. The stroke is
        // centred on the face's edge, so 2 of its 4 pixels lie outside.
        Rim(c, face, r, Grey(0.66f), 4);
    });

    /// <summary>A card: a soft shadow, a light face and a thin warm rim.</summary>
    public static byte[] CardSkin() => Png.Draw(S, S, c =>
    {
        // The margins are uneven because the shadow falls downwards: moved by 6, it ends at S - 8
        // and its blur fades out in the space below.
        var face = new SKRect(8, 6, S - 8, S - 14);
        const float r = 52;
        Shadow(c, new SKRect(face.Left, face.Top + 6, face.Right, face.Bottom + 6), r, 6);
        // The fall from 255 to 242 is slight on purpose of legibility: a multiplied card colour
        // stays almost even from top to bottom.
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), [Grey(1f), Grey(0.95f)], null, SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(face, r, r, body);
        // This rim is paler than the button's (214 against 168), so a card's outline reads as thin
        // beside a button's.
        Rim(c, face, r, Grey(0.84f), 4);
    });

    /// <summary>A sunken bar (a track, a counter's pill): darker at the top, as if pressed in.</summary>
    public static byte[] BarSkin() => Png.Draw(S, S, c =>
    {
        // There is no outer shadow here, since one would make the bar look raised, so the margins
        // can stay small.
        var face = new SKRect(6, 6, S - 6, S - 10);
        const float r = 60;
        // The gradient runs the opposite way to the button's, from grey 214 at the top to white at
        // the bottom, and that reversal is what makes the shape look sunken.
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), [Grey(0.84f), Grey(1f)], null, SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(face, r, r, body);
        // The faint black ring is inset 3 pixels at the top and sides but only 1 at the bottom.
        // Being 6 wide, it covers the first 6 pixels inside the top edge but only 4 inside the
        // bottom one, which keeps the upper side darker. Its radius shrinks by the same 3 so that
        // the corners stay concentric.
        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(0, 0, 0, 40) })
            c.DrawRoundRect(new SKRect(face.Left + 3, face.Top + 3, face.Right - 3, face.Bottom - 1), r - 3, r - 3, inner);
        Rim(c, face, r, Grey(0.78f), 3);
    });

    // ---- icons ----

    private const float I = IconSize;

    /// <summary>A gold coin: a darker rim, a raised face with an embossed star, and a shine at the upper left.</summary>
    public static byte[] Coin() => Png.Draw(IconSize, IconSize, c =>
    {
        // The radius is 53.76 around the centre at 64. The inner face uses 0.8 of it, about 43, so
        // the dark disc below stays visible as a rim some 11 pixels wide.
        var (x, y, r) = (I / 2, I / 2, I * 0.42f);
        Shadow(c, Circle(x, y + 5, r), 4);
        Disc(c, x, y, r, Palette.GoldDark);
        // The light's centre is moved up and left. The far side of the face lies about 1.26 r from
        // it, beyond the gradient's 1.1 r, so clamping holds the darkest gold along the lower
        // right edge.
        using (var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y - r * 0.35f), r * 1.1f, [Palette.Lighter(Palette.Gold, 0.45f), Palette.Gold, Palette.Darker(Palette.Gold, 0.92f)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawCircle(x, y, r * 0.8f, face);
        // The groove is centred on the face's edge and hides the join between the gradient and the
        // rim disc.
        using (var groove = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Palette.GoldDark })
            c.DrawCircle(x, y, r * 0.8f, groove);
        StarPath(c, x, y + 2, r * 0.42f, Palette.Darker(Palette.Gold, 0.85f), Palette.GoldDark, 2);
        Shine(c, x - r * 0.38f, y - r * 0.42f, r * 0.22f);
    });

    /// <summary>
    /// Uses the same outline for shadow, fill and edge. The centre is 4 pixels low because a
    /// five-pointed star reaches r above its centre but only about 0.81 r below: here the margins
    /// come to about 12 above and 14 below, where a centre at 64 would give 8 and 18.
    /// </summary>
    public static byte[] Star() => Png.Draw(IconSize, IconSize, c =>
    {
        var (x, y, r) = (I / 2, I / 2 + 4, I * 0.44f);
        // The move for the shadow is wrapped in Save and Restore; without the Restore the star
        // itself would also be drawn 5 pixels low.
        using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        { c.Save(); c.Translate(0, 5); c.DrawPath(StarOutline(x, y, r), s); c.Restore(); }
        using (var f = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - r), new SKPoint(0, y + r), [Palette.Lighter(Palette.Gold, 0.35f), Palette.Gold, Palette.GoldDark], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawPath(StarOutline(x, y, r), f);
        // The round join keeps the stroke from growing long spikes at the star's sharp points.
        using (var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round, Color = Palette.GoldDark })
            c.DrawPath(StarOutline(x, y, r), e);
        Shine(c, x - r * 0.2f, y - r * 0.3f, r * 0.14f);
    });

    /// <summary>A round red button with a white cross.</summary>
    public static byte[] Close() => RoundIcon(Palette.Red, Palette.RedDark, (c, x, y, r) =>
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.26f, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        // Reach of each arm along both axes. Its end is d times the square root of 2, about 0.51
        // r, from the centre, and the round cap adds 0.13 r, so the cross stays well inside the
        // button's face.
        var d = r * 0.36f;
        c.DrawLine(x - d, y - d, x + d, y + d, p);
        c.DrawLine(x + d, y - d, x - d, y + d, p);
    });

    /// <summary>A round purple button with a white arrow pointing left.</summary>
    public static byte[] Back() => RoundIcon(Palette.Purple, Palette.PurpleDark, (c, x, y, r) =>
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.24f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        var path = new SKPath();
        // The arrowhead is an open path from the upper end to the tip to the lower end; it is only
        // stroked, so it must not be closed.
        path.MoveTo(x + r * 0.05f, y - r * 0.42f);
        path.LineTo(x - r * 0.4f, y);
        path.LineTo(x + r * 0.05f, y + r * 0.42f);
        c.DrawPath(path, p);
        // The shaft starts at 0.36 r, a little short of the tip at 0.4 r, so that its round cap
        // stays hidden within the rounded tip and does not blunt it.
        c.DrawLine(x - r * 0.36f, y, x + r * 0.45f, y, p);
    });

    public static byte[] Plus() => RoundIcon(Palette.Green, Palette.GreenDark, (c, x, y, r) =>
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.26f, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        // Both bars reach 0.42 r from the centre and their caps add 0.13 r more, to 0.55 r.
        c.DrawLine(x - r * 0.42f, y, x + r * 0.42f, y, p);
        c.DrawLine(x, y - r * 0.42f, x, y + r * 0.42f, p);
    });

    public static byte[] Gear() => RoundIcon(Palette.Purple, Palette.PurpleDark, (c, x, y, r) =>
    {
        // The outline takes 16 steps of 22.5 degrees, alternating between radius 0.6 r (about 32
        // pixels) and 0.46 r (about 25), which gives eight teeth with gaps as wide in angle as the
        // teeth.
        var teeth = new SKPath();
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            var rad = i % 2 == 0 ? r * 0.6f : r * 0.46f;
            var a2 = a + MathF.PI / 8;
            if (i == 0) teeth.MoveTo(x + MathF.Cos(a) * rad, y + MathF.Sin(a) * rad);
            // Going to the start of the step at its new radius draws the side of a tooth, and the
            // next line draws its flat top or the floor of the gap. On the first step this segment
            // has no length, because the path has just been moved there.
            teeth.LineTo(x + MathF.Cos(a) * rad, y + MathF.Sin(a) * rad);
            teeth.LineTo(x + MathF.Cos(a2) * rad, y + MathF.Sin(a2) * rad);
        }
        teeth.Close();
        using (var f = new SKPaint { IsAntialias = true, Color = SKColors.White }) c.DrawPath(teeth, f);
        // The hub is painted, not cut out, in the same purple that RoundIcon received as its fill.
        // If the button's colour changes, this one has to change too or the hole turns into a
        // spot.
        Disc(c, x, y, r * 0.2f, Palette.Purple);
    });

    /// <summary>A padlock: a steel shackle (lifted when open) over a gold body with a keyhole.</summary>
    public static byte[] Padlock(bool open) => Png.Draw(IconSize, IconSize, c =>
    {
        var body = new SKRect(I * 0.2f, I * 0.44f, I * 0.8f, I * 0.9f);
        // The shackle is painted before the body, so the body hides the feet of its legs.
        using (var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = I * 0.1f, StrokeCap = SKStrokeCap.Round, Color = Palette.GreyDark })
        {
            // Opening raises the whole arch by 15.36 pixels.
            var lift = open ? I * 0.12f : 0;
            var arc = new SKRect(I * 0.31f, I * 0.12f - lift, I * 0.69f, I * 0.56f - lift);
            var path = new SKPath();
            // The legs start 2 pixels inside the body so that no gap shows. When open, the left
            // leg starts at about y = 24.5 instead of 58.3, close to the end of the arch at 28.2,
            // so it hangs free above the body at 56.3 while the right leg still reaches in.
            path.MoveTo(arc.Left, body.Top + 2 - (open ? lift * 2.2f : 0));
            path.LineTo(arc.Left, arc.MidY);
            // From 180 degrees a sweep of 180 runs clockwise over the top, from the left side to
            // the right. The false keeps it joined to the leg already in the path.
            path.ArcTo(arc, 180, 180, false);
            path.LineTo(arc.Right, body.Top + 2);
            c.DrawPath(path, shackle);
            // The gleam follows the arch 4 pixels further in and covers only 200 to 260 degrees,
            // its upper left part.
            using var gleam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = I * 0.03f, StrokeCap = SKStrokeCap.Round, Color = Palette.Lighter(Palette.Grey, 0.6f) };
            c.DrawArc(new SKRect(arc.Left + 4, arc.Top + 4, arc.Right - 4, arc.Bottom - 4), 200, 60, false, gleam);
        }
        // Drawn over the shackle, so the blur also darkens the legs just above the body.
        Shadow(c, body, 14, 4);
        Raised(c, body, 14, Palette.Gold, Palette.GoldDark);
        Disc(c, I / 2, body.MidY - 4, I * 0.065f, Palette.Ink);
        // The slot starts 2 pixels below the disc's centre, so the two overlap and read as one
        // keyhole.
        using (var slot = new SKPaint { IsAntialias = true, Color = Palette.Ink })
            c.DrawRoundRect(new SKRect(I / 2 - I * 0.025f, body.MidY - 2, I / 2 + I * 0.025f, body.MidY + I * 0.12f), 3, 3, slot);
    });

    /// <summary>A wrapped gift: a box and a lid with a ribbon across both and a bow on top.</summary>
    public static byte[] Gift(SKColor wrap, SKColor ribbon) => Png.Draw(IconSize, IconSize, c =>
    {
        // The box starts at 0.46 while the lid ends at 0.5 and is 0.06 wider on each side, so the
        // lid overlaps the box's top edge and overhangs it.
        var box = new SKRect(I * 0.16f, I * 0.46f, I * 0.84f, I * 0.9f);
        var lid = new SKRect(I * 0.1f, I * 0.32f, I * 0.9f, I * 0.5f);
        Shadow(c, box, 8, 4);
        Raised(c, box, 8, wrap, Palette.Darker(wrap, 0.75f));
        Raised(c, lid, 8, Palette.Lighter(wrap, 0.12f), Palette.Darker(wrap, 0.75f));
        using (var band = new SKPaint { IsAntialias = true, Color = ribbon })
        {
            // One rectangle crosses both lid and box, so the ribbon cannot break at the join. It
            // stops 2 pixels short to leave the box's lower rim in view.
            c.DrawRect(new SKRect(I * 0.44f, lid.Top, I * 0.56f, box.Bottom - 2), band);
        }
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Palette.Darker(ribbon, 0.8f) })
            c.DrawRect(new SKRect(I * 0.44f, lid.Top, I * 0.56f, box.Bottom - 2), edge);
        // The sign mirrors one bow loop about the middle of the icon.
        foreach (var side in new[] { -1f, 1f })
        {
            var loop = new SKPath();
            loop.MoveTo(I / 2, lid.Top);
            // The curve starts and ends at the same point, which makes a teardrop. It does not
            // reach its control points: placed at 0.32 and 0.3 to the side, they push the loop out
            // only to about 0.23 of the icon, some 30 pixels.
            loop.CubicTo(I / 2 + side * I * 0.32f, lid.Top - I * 0.26f, I / 2 + side * I * 0.3f, lid.Top + I * 0.04f, I / 2, lid.Top);
            using var f = new SKPaint { IsAntialias = true, Color = ribbon };
            using var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Palette.Darker(ribbon, 0.8f) };
            c.DrawPath(loop, f);
            c.DrawPath(loop, e);
        }
        // The knot goes on last to cover the point where both loops and the ribbon meet.
        Disc(c, I / 2, lid.Top, I * 0.06f, Palette.Darker(ribbon, 0.9f));
    });

    /// <summary>The same gift opened: light rising from the box, the lid with its bow lifted off and tipped aside.</summary>
    public static byte[] OpenGift(SKColor wrap, SKColor ribbon) => Png.Draw(IconSize, IconSize, c =>
    {
        var box = new SKRect(I * 0.18f, I * 0.54f, I * 0.82f, I * 0.92f);
        // The gradient runs upwards, from alpha 220 at the box to 0 at a tenth of the height,
        // where the beam ends, so its top edge is invisible.
        using (var light = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, box.Top), new SKPoint(0, I * 0.1f),
                [Palette.Lighter(ribbon, 0.5f).WithAlpha(220), Palette.Lighter(ribbon, 0.8f).WithAlpha(0)], null, SKShaderTileMode.Clamp),
        })
        {
            // The beam widens from 0.22–0.78 at the box to 0.06–0.94 at the top. It is painted
            // before the box, whose rim then covers its foot.
            var beam = new SKPath();
            beam.MoveTo(box.Left + I * 0.04f, box.Top);
            beam.LineTo(I * 0.06f, I * 0.1f);
            beam.LineTo(I * 0.94f, I * 0.1f);
            beam.LineTo(box.Right - I * 0.04f, box.Top);
            beam.Close();
            c.DrawPath(beam, light);
        }
        Shadow(c, box, 8, 4);
        Raised(c, box, 8, wrap, Palette.Darker(wrap, 0.75f));
        // The box's open mouth: its darker inside.
        using (var inside = new SKPaint { IsAntialias = true, Color = Palette.Darker(wrap, 0.55f) })
            c.DrawRoundRect(new SKRect(box.Left + 5, box.Top + 2, box.Right - 5, box.Top + I * 0.07f), 4, 4, inside);
        // The ribbon starts below the dark mouth, so that it does not seem to cross the opening.
        using (var band = new SKPaint { IsAntialias = true, Color = ribbon })
            c.DrawRect(new SKRect(I * 0.44f, box.Top + I * 0.07f, I * 0.56f, box.Bottom - 2), band);

        c.Save();
        // A negative angle turns anticlockwise on screen, so the lid's right end rises. Lid,
        // shadow, ribbon and knot are all given upright coordinates and tip together; the Restore
        // ends the tilt.
        c.RotateDegrees(-24, I * 0.3f, I * 0.3f);
        var lid = new SKRect(I * 0.1f, I * 0.22f, I * 0.72f, I * 0.38f);
        Shadow(c, lid, 8, 3);
        Raised(c, lid, 8, Palette.Lighter(wrap, 0.12f), Palette.Darker(wrap, 0.75f));
        using (var band = new SKPaint { IsAntialias = true, Color = ribbon })
            c.DrawRect(new SKRect(lid.MidX - I * 0.06f, lid.Top, lid.MidX + I * 0.06f, lid.Bottom), band);
        Disc(c, lid.MidX, lid.Top, I * 0.07f, Palette.Darker(ribbon, 0.9f));
        c.Restore();
    });

    /// <summary>A desk calendar: a red header with two rings, a cream page and a grid of days.</summary>
    public static byte[] Calendar() => Png.Draw(IconSize, IconSize, c =>
    {
        var page = new SKRect(I * 0.14f, I * 0.18f, I * 0.86f, I * 0.88f);
        Shadow(c, page, 12, 4);
        Raised(c, page, 12, Palette.Cream, Palette.PanelEdge);
        var head = new SKRect(page.Left, page.Top, page.Right, page.Top + I * 0.2f);
        using (var h = new SKPaint { IsAntialias = true, Color = Palette.Red })
        {
            // The header is a plain rectangle, so it is clipped to the page's rounded shape to
            // give it the same top corners. The clip lies on the page's edge, which leaves the
            // outer half of the rim uncovered.
            c.Save();
            c.ClipRoundRect(new SKRoundRect(page, 12, 12), antialias: true);
            c.DrawRect(head, h);
            c.Restore();
        }
        // The rings come after the header and straddle the page's top edge, from 10 pixels above
        // it to 12 below.
        foreach (var x in new[] { I * 0.34f, I * 0.66f }) Raised(c, new SKRect(x - 5, page.Top - 10, x + 5, page.Top + 12), 5, Palette.Grey, Palette.GreyDark);
        using var day = new SKPaint { IsAntialias = true, Color = Palette.Lighter(Palette.Ink, 0.55f) };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4; col++)
            {
                // Column centres run from 0.25 to 0.745 of the icon and row centres from 0.48 to
                // 0.76, which keeps the grid inside a page that ends at 0.86 and 0.88.
                var cx = page.Left + I * (0.11f + col * 0.165f);
                var cy = head.Bottom + I * (0.1f + row * 0.14f);
                // One day, in the second row and third column, becomes a gold disc to stand out as
                // the marked date.
                if (row == 1 && col == 2) Disc(c, cx, cy, I * 0.05f, Palette.Gold);
                else c.DrawRoundRect(new SKRect(cx - 6, cy - 5, cx + 6, cy + 5), 2, 2, day);
            }
    });

    /// <summary>An open story book.</summary>
    public static byte[] Book() => Png.Draw(IconSize, IconSize, c =>
    {
        var cover = new SKRect(I * 0.1f, I * 0.24f, I * 0.9f, I * 0.84f);
        Shadow(c, cover, 10, 4);
        Raised(c, cover, 10, Palette.Purple, Palette.PurpleDark);
        // Each pass draws one page; the sign mirrors it about the spine at the centre.
        foreach (var side in new[] { -1, 1 })
        {
            var page = new SKPath();
            var inner = I / 2;
            // The pages reach 0.34 from the spine and the cover 0.4, so a strip of cover about 8
            // pixels wide shows at each side.
            var outer = I / 2 + side * I * 0.34f;
            page.MoveTo(inner, I * 0.3f);
            // The control point lies above both ends, so the top edge bulges upwards; the bottom
            // edge bends the same way, and the page looks curved rather than flat.
            page.QuadTo((inner + outer) / 2, I * 0.22f, outer, I * 0.28f);
            page.LineTo(outer, I * 0.78f);
            page.QuadTo((inner + outer) / 2, I * 0.72f, inner, I * 0.8f);
            page.Close();
            using var f = new SKPaint { IsAntialias = true, Color = Palette.Panel };
            using var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Palette.PanelEdge };
            c.DrawPath(page, f);
            c.DrawPath(page, e);
            using var line = new SKPaint { IsAntialias = true, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round, Color = Palette.PanelEdge };
            // The text lines end 0.01 higher at the outer side than at the spine, following the
            // slope of the page's top edge. The sign in both insets keeps the margins inside the
            // page on either side.
            for (var k = 0; k < 3; k++)
                c.DrawLine(inner + side * I * 0.07f, I * (0.4f + k * 0.1f), outer - side * I * 0.06f, I * (0.39f + k * 0.1f), line);
        }
    });

    /// <summary>A loudspeaker with two sound waves, for the sound switch.</summary>
    public static byte[] Speaker() => Png.Draw(IconSize, IconSize, c =>
    {
        // Box and horn are one closed outline, so a single fill and stroke leaves no seam between
        // them.
        var cone = new SKPath();
        cone.MoveTo(I * 0.16f, I * 0.38f);
        cone.LineTo(I * 0.32f, I * 0.38f);
        cone.LineTo(I * 0.52f, I * 0.2f);
        cone.LineTo(I * 0.52f, I * 0.8f);
        cone.LineTo(I * 0.32f, I * 0.62f);
        cone.LineTo(I * 0.16f, I * 0.62f);
        cone.Close();
        using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        { c.Save(); c.Translate(0, 4); c.DrawPath(cone, s); c.Restore(); }
        using (var f = new SKPaint { IsAntialias = true, Color = Palette.Blue }) c.DrawPath(cone, f);
        using (var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round, Color = Palette.BlueDark }) c.DrawPath(cone, e);
        using var wave = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = I * 0.06f, StrokeCap = SKStrokeCap.Round, Color = Palette.BlueDark };
        for (var k = 0; k < 2; k++)
        {
            // The radii are about 18 and 36 pixels around the middle of the horn's mouth. Each arc
            // covers 50 degrees above and below the direction straight right.
            var rad = I * (0.14f + 0.14f * k);
            c.DrawArc(new SKRect(I * 0.52f - rad, I * 0.5f - rad, I * 0.52f + rad, I * 0.5f + rad), -50, 100, false, wave);
        }
    });

    /// <summary>Two joined quavers, for the music switch.</summary>
    public static byte[] Note() => Png.Draw(IconSize, IconSize, c =>
    {
        // All parts join one path so that shadow and fill treat them as a single shape. They run
        // in the same direction, which matters under the default winding fill: a part added the
        // other way round would cancel out where it overlaps another and leave a hole.
        var note = new SKPath();
        note.AddOval(new SKRect(I * 0.14f, I * 0.62f, I * 0.4f, I * 0.84f));
        note.AddOval(new SKRect(I * 0.54f, I * 0.54f, I * 0.8f, I * 0.76f));
        // The right side of each stem lines up with the right end of its note head, at 0.4 here
        // and 0.8 for the other.
        note.AddRect(new SKRect(I * 0.34f, I * 0.22f, I * 0.4f, I * 0.74f));
        note.AddRect(new SKRect(I * 0.74f, I * 0.14f, I * 0.8f, I * 0.66f));
        var beam = new SKPath();
        beam.MoveTo(I * 0.34f, I * 0.22f);
        beam.LineTo(I * 0.8f, I * 0.14f);
        beam.LineTo(I * 0.8f, I * 0.26f);
        beam.LineTo(I * 0.34f, I * 0.34f);
        beam.Close();
        note.AddPath(beam);
        using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        { c.Save(); c.Translate(0, 4); c.DrawPath(note, s); c.Restore(); }
        using (var f = new SKPaint { IsAntialias = true, Color = Palette.Purple }) c.DrawPath(note, f);
        using (var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Palette.PurpleDark }) c.DrawPath(note, e);
    });

    /// <summary>A phone with shake marks on both sides, for the vibration switch.</summary>
    public static byte[] Phone() => Png.Draw(IconSize, IconSize, c =>
    {
        var body = new SKRect(I * 0.34f, I * 0.14f, I * 0.66f, I * 0.86f);
        using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 4, body.Right, body.Bottom + 4), I * 0.06f, I * 0.06f, s);
        using (var f = new SKPaint { IsAntialias = true, Color = Palette.Ink }) c.DrawRoundRect(body, I * 0.06f, I * 0.06f, f);
        // The screen leaves 0.08 of the icon free above and 0.1 below; the button sits halfway
        // down that lower strip.
        using (var g = new SKPaint { IsAntialias = true, Color = Palette.Lighter(Palette.Blue, 0.5f) })
            c.DrawRect(new SKRect(body.Left + I * 0.04f, body.Top + I * 0.08f, body.Right - I * 0.04f, body.Bottom - I * 0.1f), g);
        using (var b = new SKPaint { IsAntialias = true, Color = Palette.Cream }) c.DrawCircle(I * 0.5f, body.Bottom - I * 0.05f, I * 0.025f, b);
        using var shake = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = I * 0.045f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Palette.GreenDark };
        foreach (var side in new[] { -1f, 1f })
            for (var k = 0; k < 2; k++)
            {
                // The marks stand 0.24 and 0.33 from the centre, clear of the body's half width of
                // 0.16. The sign also flips the zigzag, so both sides mirror each other.
                var x = I * 0.5f + side * I * (0.24f + 0.09f * k);
                var zig = new SKPath();
                zig.MoveTo(x, I * 0.32f);
                zig.LineTo(x + side * I * 0.04f, I * 0.42f);
                zig.LineTo(x - side * I * 0.01f, I * 0.52f);
                zig.LineTo(x + side * I * 0.04f, I * 0.62f);
                c.DrawPath(zig, shake);
            }
    });

    /// <summary>An "AD" board struck through, for the ad removal row.</summary>
    public static byte[] NoAds() => Png.Draw(IconSize, IconSize, c =>
    {
        var board = new SKRect(I * 0.14f, I * 0.26f, I * 0.86f, I * 0.74f);
        using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawRoundRect(new SKRect(board.Left, board.Top + 4, board.Right, board.Bottom + 4), I * 0.08f, I * 0.08f, s);
        using (var f = new SKPaint { IsAntialias = true, Color = Palette.Gold }) c.DrawRoundRect(board, I * 0.08f, I * 0.08f, f);
        using (var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Palette.GoldDark }) c.DrawRoundRect(board, I * 0.08f, I * 0.08f, e);
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = I * 0.06f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Palette.Ink };
        // The letters are drawn as strokes, so the picture needs no font. The second MoveTo starts
        // the crossbar, whose ends lie on the slanted legs at that height.
        var a = new SKPath();
        a.MoveTo(I * 0.24f, I * 0.64f);
        a.LineTo(I * 0.34f, I * 0.36f);
        a.LineTo(I * 0.44f, I * 0.64f);
        a.MoveTo(I * 0.275f, I * 0.55f);
        a.LineTo(I * 0.405f, I * 0.55f);
        c.DrawPath(a, ink);
        var d = new SKPath();
        d.MoveTo(I * 0.54f, I * 0.36f);
        d.LineTo(I * 0.54f, I * 0.64f);
        // Two curves meet at the far right of the D and lead back to the top of its stem, where
        // the path began.
        d.QuadTo(I * 0.78f, I * 0.64f, I * 0.78f, I * 0.5f);
        d.QuadTo(I * 0.78f, I * 0.36f, I * 0.54f, I * 0.36f);
        c.DrawPath(d, ink);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = I * 0.07f, Color = Palette.Red };
        c.DrawCircle(I * 0.5f, I * 0.5f, I * 0.42f, ring);
        // No stroke style is needed, because DrawLine strokes whatever the paint's style is. The
        // ends lie 0.3 times the square root of 2, about 0.42, from the centre, so the slash runs
        // exactly from ring to ring.
        using var slash = new SKPaint { IsAntialias = true, StrokeWidth = I * 0.07f, Color = Palette.Red };
        c.DrawLine(I * 0.2f, I * 0.2f, I * 0.8f, I * 0.8f, slash);
    });

    /// <summary>A festive pennant on a pole, for events.</summary>
    public static byte[] Flag() => Png.Draw(IconSize, IconSize, c =>
    {
        using (var pole = new SKPaint { IsAntialias = true, StrokeWidth = I * 0.06f, StrokeCap = SKStrokeCap.Round, Color = Palette.WoodDark })
            c.DrawLine(I * 0.28f, I * 0.12f, I * 0.28f, I * 0.9f, pole);
        // The cloth begins at 0.3, within the pole's right edge at 0.31, so no gap shows between
        // them. The point at 0.72 is the notch cut into the free end.
        var cloth = new SKPath();
        cloth.MoveTo(I * 0.3f, I * 0.16f);
        cloth.QuadTo(I * 0.55f, I * 0.08f, I * 0.86f, I * 0.2f);
        cloth.LineTo(I * 0.72f, I * 0.35f);
        cloth.LineTo(I * 0.86f, I * 0.52f);
        cloth.QuadTo(I * 0.55f, I * 0.42f, I * 0.3f, I * 0.5f);
        cloth.Close();
        using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        { c.Save(); c.Translate(0, 4); c.DrawPath(cloth, s); c.Restore(); }
        using (var f = new SKPaint { IsAntialias = true, Color = Palette.Red }) c.DrawPath(cloth, f);
        using (var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round, Color = Palette.RedDark }) c.DrawPath(cloth, e);
        StarPath(c, I * 0.52f, I * 0.31f, I * 0.09f, Palette.Gold, Palette.GoldDark, 2);
        // The knob covers the pole's rounded upper end.
        Disc(c, I * 0.28f, I * 0.11f, I * 0.05f, Palette.Gold);
    });

    /// <summary>A photo album: a framed little landscape, for the history of finished pictures.</summary>
    public static byte[] Album() => Png.Draw(IconSize, IconSize, c =>
    {
        var frame = new SKRect(I * 0.12f, I * 0.18f, I * 0.88f, I * 0.84f);
        Shadow(c, frame, 8, 4);
        Raised(c, frame, 8, Palette.Wood, Palette.WoodDark);
        var photo = new SKRect(frame.Left + 10, frame.Top + 10, frame.Right - 10, frame.Bottom - 10);
        c.Save();
        // The hills are ovals much larger than the photo, centred below its foot; the clip cuts
        // them off so they do not run over the wooden frame.
        c.ClipRect(photo);
        // The picture reads entry 1 of Palette.Skies and entries 0 and 1 of Palette.Grounds, so
        // both need at least two entries.
        using (var sky = new SKPaint { Color = Palette.Skies[1] }) c.DrawRect(photo, sky);
        using (var hill = new SKPaint { IsAntialias = true, Color = Palette.Grounds[0] }) c.DrawOval(photo.MidX - 10, photo.Bottom + 6, photo.Width * 0.7f, photo.Height * 0.45f, hill);
        using (var hill2 = new SKPaint { IsAntialias = true, Color = Palette.Grounds[1] }) c.DrawOval(photo.Right, photo.Bottom + 10, photo.Width * 0.5f, photo.Height * 0.38f, hill2);
        Disc(c, photo.Right - 18, photo.Top + 18, 9, Palette.Gold);
        c.Restore();
    });

    public static byte[] Trophy() => UiArt.Trophy(6, grey: false, IconSize);

    /// <summary>
    /// The loading screen's picture: a landscape at dawn with a row of puzzle pieces floating over it,
    /// drawn once from the seed and shown behind the progress bar.
    /// </summary>
    public static byte[] LoadingPicture(int seed, int width = 540, int height = 960) => Png.Draw(width, height, c =>
    {
        // Stars, hills, trees and pieces take their numbers from this one generator in turn.
        // Adding, removing or moving a call therefore changes everything drawn after it for the
        // same seed.
        var r = SeededRandom.For(seed, "loading");
        // The gradient ends at 70% of the height and clamping holds the last colour below that.
        // The pink middle stop falls at 0.6 × 0.7 = 0.42 of the height.
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height * 0.7f), [new SKColor(0x6F, 0x5C, 0xC4), new SKColor(0xF6, 0xA6, 0xB8), new SKColor(0xFF, 0xE0, 0xB0)], [0, 0.6f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, width, height, sky);
        // The Solid blur style keeps the disc itself sharp and adds only a glow around it.
        using (var sun = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF1, 0xC9), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 18) })
            c.DrawCircle(width * 0.68f, height * 0.5f, width * 0.12f, sun);
        for (var i = 0; i < 14; i++)
        {
            using var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)r.Next(120, 220)) };
            c.DrawCircle(r.Range(0, width), r.Range(0, height * 0.35f), r.Range(1.5f, 3.5f), star);
        }
        // Listed from back to front, since each hill is painted over the one before.
        SKColor[] layers = [new(0x9B, 0x7F, 0xC9), new(0x7E, 0xB8, 0x8A), new(0x5E, 0xA6, 0x6C), new(0x4A, 0x8E, 0x5A)];
        for (var i = 0; i < layers.Length; i++)
        {
            // At the default height of 960 the layers start at about 538, 605, 672 and 739.
            var top = height * (0.56f + i * 0.07f);
            var hill = new SKPath();
            hill.MoveTo(0, height);
            hill.LineTo(0, top);
            var peaks = 3 + i;
            for (var k = 0; k < peaks; k++)
            {
                // The float cast matters: width * k is a whole number, and dividing it by peaks as
                // integers would drop the fraction and leave the last hill short of the right
                // edge.
                var x0 = width * k / (float)peaks;
                var x1 = width * (k + 1) / (float)peaks;
                // The curve rises only half as far as its control point, so the back layer's 30 to
                // 80 give bumps of 15 to 40 pixels, and the front layer's, divided by 2.2, about 7
                // to 18. Each bump returns to top, so neighbours meet.
                hill.QuadTo((x0 + x1) / 2, top - r.Range(30, 80) / (1 + i * 0.4f), x1, top);
            }
            hill.LineTo(width, height);
            hill.Close();
            using var p = new SKPaint { IsAntialias = true, Color = layers[i] };
            c.DrawPath(hill, p);
            // Only the two nearest layers get trees. They are drawn inside the layer loop, so the
            // front hill can cover the trees of the one behind it.
            if (i >= 2)
                for (var t = 0; t < 4; t++) FeatureArt.Tree(c, r, r.Range(10, width - 10), top + r.Range(10, 40), height * r.Range(0.06f, 0.1f));
        }
        // Puzzle pieces drifting up into place over the scene.
        SKColor[] pieces = [Palette.Gold, Palette.Red, Palette.Blue, Palette.Green, Palette.Purple];
        for (var i = 0; i < pieces.Length; i++)
        {
            // Five pieces stand at 0.18 to 0.82 of the width, evenly about the middle. A change in
            // the number of colours needs a new step to keep them centred.
            var x = width * (0.18f + i * 0.16f);
            var y = height * (0.24f + 0.035f * MathF.Sin(i * 1.7f));
            c.Save();
            c.Translate(x, y);
            // The piece's path is centred on the origin, so moving first and turning second spins
            // it about its own middle. In the other order it would swing around the canvas corner.
            c.RotateDegrees(r.Range(-18, 18));
            var piece = PuzzlePiece(width * 0.11f);
            using (var s = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            { c.Save(); c.Translate(0, 6); c.DrawPath(piece, s); c.Restore(); }
            using (var f = new SKPaint { IsAntialias = true, Color = pieces[i] }) c.DrawPath(piece, f);
            using (var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Palette.Darker(pieces[i], 0.7f) }) c.DrawPath(piece, e);
            c.Restore();
        }
    });

    /// <summary>The main screen's backdrop: a pale day sky with soft clouds over the top and low hills at the foot.</summary>
    public static byte[] MainBackdrop(int seed, int width = 540, int height = 960) => Png.Draw(width, height, c =>
    {
        // The separate label and generator keep this picture's random calls from shifting those of
        // the loading picture.
        var r = SeededRandom.For(seed, "main backdrop");
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [new SKColor(0xC9, 0xE6, 0xFA), new SKColor(0xF3, 0xEC, 0xFA), new SKColor(0xFB, 0xF4, 0xEA)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, width, height, sky);
        for (var i = 0; i < 5; i++)
        {
            var x = r.Range(0, width);
            var y = r.Range(height * 0.06f, height * 0.3f);
            // The cloud's measurements suit a width of 540, and this factor scales them with the
            // canvas. The centre may fall anywhere across the width, so a cloud can be cut off at
            // the side.
            var s = r.Range(0.6f, 1.1f) * width / 540f;
            // The four shapes are blended one by one, so a cloud is denser where they overlap: one
            // layer at alpha 190 covers about 75%, two about 94%.
            using var cloud = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 190) };
            c.DrawCircle(x - 34 * s, y + 6 * s, 24 * s, cloud);
            c.DrawCircle(x, y - 6 * s, 34 * s, cloud);
            c.DrawCircle(x + 36 * s, y + 6 * s, 22 * s, cloud);
            c.DrawRoundRect(new SKRect(x - 58 * s, y + 2 * s, x + 58 * s, y + 30 * s), 14 * s, 14 * s, cloud);
        }
        SKColor[] layers = [new(0xD6, 0xEB, 0xC8), new(0xBF, 0xE0, 0xB0)];
        for (var i = 0; i < layers.Length; i++)
        {
            var top = height * (0.86f + i * 0.05f);
            var hill = new SKPath();
            hill.MoveTo(0, height);
            hill.LineTo(0, top);
            // Three bumps rise half of their 20 to 50 pixel offset. The 0.5f and 3f keep the
            // divisions out of integer arithmetic, so the last bump ends at the right edge.
            for (var k = 0; k < 3; k++)
                hill.QuadTo(width * (k + 0.5f) / 3, top - r.Range(20, 50), width * (k + 1) / 3f, top);
            hill.LineTo(width, height);
            hill.Close();
            using var p = new SKPaint { IsAntialias = true, Color = layers[i] };
            c.DrawPath(hill, p);
        }
    });

    /// <summary>
    /// Builds a closed piece around the origin with sides of length s, knobs on the top and right,
    /// and flat edges elsewhere. The knobs reach 1.55 h from the centre, so the piece takes more
    /// room than s.
    /// </summary>
    private static SKPath PuzzlePiece(float s)
    {
        var h = s / 2;
        var p = new SKPath();
        p.MoveTo(-h, -h);
        p.LineTo(-h * 0.3f, -h);
        // The knob is part of a circle of radius 0.35 h centred 1.2 h above the middle. The arc
        // starts at 160 degrees, low on the left, and sweeps 220 over the top to the low right; as
        // it does not start a new contour, a short line joins it to the edge as a neck.
        p.ArcTo(new SKRect(-h * 0.35f, -h * 1.55f, h * 0.35f, -h * 0.85f), 160, 220, false);
        p.LineTo(h, -h);
        p.LineTo(h, -h * 0.3f);
        p.ArcTo(new SKRect(h * 0.85f, -h * 0.35f, h * 1.55f, h * 0.35f), 250, 220, false);
        p.LineTo(h, h);
        p.LineTo(-h, h);
        p.Close();
        return p;
    }

    // ---- strokes of the style ----

    private static SKColor Grey(float v) { var b = (byte)Math.Clamp((int)(v * 255), 0, 255); return new SKColor(b, b, b); }

    /// <summary>
    /// Turns a disc into a path so that round shapes can use the path version of Shadow.
    /// </summary>
    private static SKPath Circle(float x, float y, float r) { var p = new SKPath(); p.AddCircle(x, y, r); return p; }

    /// <summary>
    /// Paints the shadow exactly where the rectangle lies, so a caller that wants it to fall must
    /// pass a shifted one; with the body's own rectangle only the blurred fringe shows. Call it
    /// before painting the body. The blur is a sigma, so the soft edge spreads further than that
    /// many pixels.
    /// </summary>
    private static void Shadow(SKCanvas c, SKRect body, float radius, float blur = 5)
    {
        using var p = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };
        c.DrawRoundRect(body, radius, radius, p);
    }

    private static void Shadow(SKCanvas c, SKPath path, float blur)
    {
        using var p = new SKPaint { IsAntialias = true, Color = Palette.Shadow, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };
        c.DrawPath(path, p);
    }

    private static void Fill(SKCanvas c, SKRect r, float radius, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawRoundRect(r, radius, radius, p);
    }

    /// <summary>
    /// The stroke is centred on the edge, so half the width falls outside the rectangle. Call it
    /// after the fill, which would otherwise cover the inner half.
    /// </summary>
    private static void Rim(SKCanvas c, SKRect r, float radius, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color };
        c.DrawRoundRect(r, radius, radius, p);
    }

    /// <summary>A raised block: a lighter top fading to the fill, a darker rim.</summary>
    private static void Raised(SKCanvas c, SKRect r, float radius, SKColor fill, SKColor dark)
    {
        // The gradient spans the block's own height, so a low lid and a tall box both go through
        // the full change of shade.
        using (var f = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [Palette.Lighter(fill, 0.25f), fill], null, SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(r, radius, radius, f);
        Rim(c, r, radius, dark, 3);
    }

    private static void Disc(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// The blur grows with the radius, so a small highlight stays as crisp in proportion as a large
    /// one; for the coin the radius is about 11.8 and the sigma about 3.
    /// </summary>
    private static void Shine(SKCanvas c, float x, float y, float r)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.25f) };
        c.DrawOval(x, y, r, r * 0.6f, p);
    }

    /// <summary>A round button icon: shadow, darker rim, a face with a lighter top, the glyph, a shine.</summary>
    private static byte[] RoundIcon(SKColor fill, SKColor dark, Action<SKCanvas, float, float, float> glyph) => Png.Draw(IconSize, IconSize, c =>
    {
        // The centre sits 2 pixels high to leave room for the shadow, which ends at about 122 of
        // 128 before its blur.
        var (x, y, r) = (I / 2, I / 2 - 2, I * 0.42f);
        Shadow(c, Circle(x, y + 6, r), 4);
        // The dark disc is 3 pixels lower and 2 larger in radius than the face, so about 5 pixels
        // show below as a lip and none at the top.
        Disc(c, x, y + 3, r, dark);
        using (var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - r), new SKPoint(0, y + r), [Palette.Lighter(fill, 0.3f), fill], null, SKShaderTileMode.Clamp),
        })
            c.DrawCircle(x, y, r - 2, face);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = dark })
            c.DrawCircle(x, y, r - 2, rim);
        // The glyph receives the outer radius r, not the face's r - 2, and has to keep itself
        // inside the face, as nothing clips it.
        glyph(c, x, y, r);
        // The gloss is painted after the glyph, so it also veils the glyph's upper part. It spans
        // 0.2 r to 0.8 r above the centre, and at alpha 70 it only lightens what lies below.
        using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70) };
        c.DrawOval(x, y - r * 0.5f, r * 0.62f, r * 0.3f, gloss);
    });

    /// <summary>
    /// Walks ten corners in steps of 36 degrees, with tips on even steps and notches on odd ones.
    /// With the centre at 0 and r = 10, the first corner is (0, -10) and the second, at radius 4.7,
    /// about (2.8, -3.8).
    /// </summary>
    private static SKPath StarOutline(float x, float y, float r)
    {
        var p = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Starting at minus 90 degrees points the first tip upwards, because y grows downwards
            // on the canvas.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = i % 2 == 0 ? r : r * 0.47f;
            var pt = new SKPoint(x + MathF.Cos(a) * rad, y + MathF.Sin(a) * rad);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Fills first and strokes second so the edge stays whole. The edge adds half its width around
    /// the star, which therefore comes out slightly larger than r.
    /// </summary>
    private static void StarPath(SKCanvas c, float x, float y, float r, SKColor fill, SKColor edge, float width)
    {
        using (var f = new SKPaint { IsAntialias = true, Color = fill }) c.DrawPath(StarOutline(x, y, r), f);
        using var e = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, Color = edge };
        c.DrawPath(StarOutline(x, y, r), e);
    }
}
