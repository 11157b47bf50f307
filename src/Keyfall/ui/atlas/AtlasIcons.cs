/*
 * Draws the icons in code and offers them by name. AddTo puts a drawing function under each sprite
 * name in the caller's dictionary, so nothing is painted until that function is called. Each
 * function takes a fresh canvas, builds its outlines as distance functions, paints them back to
 * front, mostly through Blob, and turns the canvas into a sprite with the same name as its key.
 * Later paint covers earlier paint, so the order of the calls is part of each picture. No mutable
 * state is shared between drawings. In the coordinates y grows downward.
 */
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using static Keyfall.UI.Palette;
using static Keyfall.UI.Shapes;

namespace Keyfall.UI;

/// <summary>
/// The game's icons, 96 pixels square on a clear ground: props, currencies, switches, the ad
/// and ad-ticket icons the shop and rewarded buttons swap between. Each is a few flat shapes
/// with a dark rim and a touch of shine, readable at small sizes.
/// </summary>
internal static class AtlasIcons
{
    /// <summary>
    /// Canvas side in pixels. The drawings use literal coordinates laid out for 96, with the centre
    /// at 48, so changing this alone would resize the canvas without moving or scaling the shapes.
    /// </summary>
    private const int S = 96;
    private const float Rim = 3f;

    /// <summary>
    /// Assigns through the indexer, so a name already in the dictionary is replaced, not refused.
    /// Where a drawing takes its name as an argument, the key and that argument must be kept equal
    /// by hand.
    /// </summary>
    public static void AddTo(Dictionary<string, Func<Sprite>> art)
    {
        art["icon_close"] = Close;
        art["icon_settings"] = Settings;
        art["icon_sound_on"] = () => Switch("icon_sound_on", true, Speaker);
        art["icon_sound_off"] = () => Switch("icon_sound_off", false, Speaker);
        art["icon_music_on"] = () => Switch("icon_music_on", true, Note);
        art["icon_music_off"] = () => Switch("icon_music_off", false, Note);
        art["icon_vibrate_on"] = () => Switch("icon_vibrate_on", true, Phone);
        art["icon_vibrate_off"] = () => Switch("icon_vibrate_off", false, Phone);
        art["icon_coin"] = Coin;
        art["icon_key"] = Key;
        art["icon_lock"] = Lock;
        art["icon_heart"] = Heart;
        art["icon_star"] = () => Star("icon_star", Gold, GoldDeep, GoldRim);
        art["icon_star_empty"] = () => Star("icon_star_empty", Grey, GreyDeep, GreyDark);
        art["icon_tool"] = Toolbox;
        art["icon_refresh"] = Refresh;
        art["icon_check"] = Check;
        art["icon_plus"] = Plus;
        art["icon_language"] = Globe;
        art["icon_gift"] = Gift;
        art["icon_shop"] = Bag;
        art["icon_finger"] = Finger;
        // The rewarded-video icon and the ad-ticket icons, by the names the ad and shop code use.
        art["ads06"] = VideoAd;
        // More tickets go with a smaller scale, so that the fan still fits the canvas.
        art["Icon_RemoveAD0"] = () => Tickets("Icon_RemoveAD0", 1, 0.86f);
        art["Icon_RemoveAD02"] = () => Tickets("Icon_RemoveAD02", 1, 1f);
        art["Icon_RemoveAD03"] = () => Tickets("Icon_RemoveAD03", 2, 0.9f);
        art["Icon_RemoveAD04"] = () => Tickets("Icon_RemoveAD04", 3, 0.8f);
    }

    private static SpriteCanvas New() => new(S, S);

    /// <summary>A shape with a drop shadow, a vertical gradient, a rim, in that order.</summary>
    private static void Blob(SpriteCanvas c, Sdf shape, ColorF top, ColorF bottom, ColorF rim, float y0 = 0, float y1 = S)
    {
        c.Fill(Offset(shape, 0, 3), Shadow);
        // The gradient runs from y0 to y1, not over the shape's own height. Shapes that fill only
        // part of the canvas pass their own extent, as the lock body does with 44 to 88; otherwise
        // they would show only a slice of the colour range.
        c.FillVertical(shape, top, bottom, y0, y1);
        c.Stroke(shape, Rim, rim);
    }

    private static Sprite Close()
    {
        var c = New();
        Blob(c, Circle(48, 46, 40), Red, RedDeep, RedDark);
        c.Fill(Ellipse(48, 24, 24, 10), Shine);
        // The strokes cross at (48, 46), the centre of the disc, which sits two pixels above the
        // canvas centre.
        var x = Union(Capsule(32, 30, 64, 62, 13), Capsule(64, 30, 32, 62, 13));
        c.Fill(Offset(x, 0, 2), RedDark);
        c.Fill(x, White);
        return c.ToSprite("icon_close");
    }

    private static Sprite Settings()
    {
        var c = New();
        var teeth = new List<Sdf> { Circle(48, 48, 31) };
        // Turns one tooth about the centre in steps of 45 degrees. The tooth spans y 6 to 26 and
        // the disc's top is at 17, so 11 pixels stick out and 9 overlap, leaving no gap at the
        // root.
        for (int i = 0; i < 8; i++)
            teeth.Add(Rotate(RoundRect(40, 6, 56, 26, 4), 48, 48, i * MathF.PI / 4));
        // The hole is cut from the finished union, so the ground shows through it.
        var gear = Cut(Union(teeth.ToArray()), Circle(48, 48, 13));
        Blob(c, gear, Steel, SteelDark, Hex("#3C4A5A"));
        c.Stroke(Circle(48, 48, 13), 2f, Hex("#3C4A5A"));
        c.Fill(Cut(Circle(48, 48, 24), Circle(48, 48, 19)), new ColorF(1, 1, 1, 0.3f));
        return c.ToSprite("icon_settings");
    }

    /// <summary>A round switch icon: the glyph in white on green when on, on grey with a red slash when off.</summary>
    private static Sprite Switch(string name, bool on, Func<Sdf> glyph)
    {
        var c = New();
        if (on) Blob(c, Circle(48, 46, 42), Green, GreenDeep, GreenDark);
        else Blob(c, Circle(48, 46, 42), Grey, GreyDeep, GreyDark);
        c.Fill(Ellipse(48, 22, 26, 10), Shine);
        var g = glyph();
        c.Fill(Offset(g, 0, 2), on ? GreenDark : GreyDark);
        c.Fill(g, White);
        if (!on)
        {
            // Painted after the glyph so that it crosses it. The white copy, grown by 2.5 pixels,
            // must come before the red one, as only its edge is meant to remain visible.
            var slash = Capsule(24, 24, 72, 70, 9);
            c.Fill(Grow(slash, 2.5f), White);
            c.Fill(slash, RedDeep);
        }
        return c.ToSprite(name);
    }

    /// <summary>
    /// The arcs are sound waves, open about 52 degrees (0.9 radians) to either side of straight
    /// right. Their centre (52, 47) is the middle of the cone's right edge, which runs from y 26 to
    /// 68.
    /// </summary>
    private static Sdf Speaker() => Union(
        RoundRect(24, 38, 38, 56, 3),
        Polygon(new(34, 40), new(52, 26), new(52, 68), new(34, 54)),
        Arc(52, 47, 10, 5, -0.9f, 0.9f),
        Arc(52, 47, 19, 5, -0.9f, 0.9f));

    /// <summary>
    /// The beam's ends match the outer edges of the stems: 45 - 2.5 = 42.5 and 71 + 2.5 = 73.5.
    /// Moving a stem or changing its width means moving the beam's corners too.
    /// </summary>
    private static Sdf Note() => Union(
        Rotate(Ellipse(38, 64, 9, 6.5f), 38, 64, -0.4f),
        Rotate(Ellipse(64, 58, 9, 6.5f), 64, 58, -0.4f),
        Capsule(45, 62, 45, 28, 5),
        Capsule(71, 56, 71, 22, 5),
        Polygon(new(42.5f, 26), new(73.5f, 19), new(73.5f, 28), new(42.5f, 35)));

    /// <summary>
    /// The screen is cut out, so the disc's colour shows through it. The bars mirror each other
    /// about x 48, with the shorter pair outside.
    /// </summary>
    private static Sdf Phone() => Union(
        Cut(RoundRect(36, 22, 60, 72, 5), RoundRect(40, 29, 56, 62, 2)),
        Circle(48, 67, 2.2f),
        Capsule(26, 36, 26, 58, 4),
        Capsule(70, 36, 70, 58, 4),
        Capsule(18, 41, 18, 53, 4),
        Capsule(78, 41, 78, 53, 4));

    private static Sprite Coin()
    {
        var c = New();
        // The same three layers as Blob, with the gradient fitted to the disc, which spans y 8 to
        // 88.
        c.Fill(Offset(Circle(48, 48, 40), 0, 3), Shadow);
        c.FillVertical(Circle(48, 48, 40), Gold, GoldDeep, 8, 88);
        c.Stroke(Circle(48, 48, 40), Rim, GoldRim);
        c.Stroke(Circle(48, 48, 30), 3f, GoldRim.WithAlpha(0.7f));
        var star = Polygon(StarPoints(48, 49, 19, 8.5f));
        c.Fill(Offset(star, 0, 2), GoldRim.WithAlpha(0.6f));
        c.Fill(star, Hex("#FFE58A"));
        c.Fill(Rotate(Ellipse(30, 30, 6, 12), 30, 30, 0.7f), Shine);
        return c.ToSprite("icon_coin");
    }

    private static Sprite Key()
    {
        var c = New();
        var bow = Cut(Circle(30, 40, 19), Circle(30, 40, 8));
        var shaft = RoundRect(44, 35, 86, 45, 4);
        var teeth = Union(RoundRect(66, 44, 74, 60, 2), RoundRect(78, 44, 86, 56, 2));
        // The key is laid out flat, joined, and only then tilted by about 26 degrees. Joining
        // first gives one outline, so the rim does not run across the seams between bow, shaft and
        // teeth.
        var key = Rotate(Union(bow, shaft, teeth), 48, 48, 0.45f);
        Blob(c, key, Gold, GoldDeep, GoldRim, 20, 80);
        return c.ToSprite("icon_key");
    }

    private static Sprite Lock()
    {
        var c = New();
        // Angles from pi to two pi give the upper half circle, because y grows downward.
        var shackle = Arc(48, 42, 19, 9, MathF.PI, 2 * MathF.PI);
        // The legs continue the arc's ends: its midline meets x 48 - 19 = 29, and half its width
        // of 9 on either side gives 24.5 to 33.5. They run down to y 50, where the body, painted
        // later from 44, hides their ends.
        var legs = Union(RoundRect(24.5f, 40, 33.5f, 50, 2), RoundRect(62.5f, 40, 71.5f, 50, 2));
        var steel = Union(shackle, legs);
        c.FillVertical(steel, Steel, SteelDark, 18, 50);
        c.Stroke(steel, 2.5f, Hex("#3C4A5A"));
        var body = RoundRect(16, 44, 80, 88, 10);
        Blob(c, body, Gold, GoldDeep, GoldRim, 44, 88);
        c.Fill(RoundRect(22, 48, 74, 56, 4), Shine);
        var hole = Union(Circle(48, 62, 6.5f), Polygon(new(44, 64), new(52, 64), new(54, 78), new(42, 78)));
        c.Fill(hole, Hex("#6B3A08"));
        return c.ToSprite("icon_lock");
    }

    private static Sprite Heart()
    {
        var c = New();
        // The triangle's upper corners lie just inside the lobes: at y 44 the left circle's edge
        // is at about x 12.9 and the corner at 13.5. The outline therefore passes from lobe to
        // point without a visible step.
        var heart = Union(
            Circle(32, 38, 20),
            Circle(64, 38, 20),
            Polygon(new(13.5f, 44), new(82.5f, 44), new(48, 84)));
        Blob(c, heart, Hex("#FF7E8E"), Hex("#E8384F"), Hex("#9E1B2E"), 18, 84);
        c.Fill(Rotate(Ellipse(30, 32, 9, 6), 30, 32, -0.6f), Shine);
        return c.ToSprite("icon_heart");
    }

    private static Sprite Star(string name, ColorF top, ColorF bottom, ColorF rim)
    {
        var c = New();
        var star = Polygon(StarPoints(48, 51, 42, 19));
        Blob(c, star, top, bottom, rim, 9, 90);
        // Clipped to the star, or the shine would spill into the clear gaps between the points.
        c.Fill(Intersect(star, Ellipse(40, 34, 16, 9)), Shine);
        return c.ToSprite(name);
    }

    private static Sprite Toolbox()
    {
        var c = New();
        // Painted before the box, whose top at y 32 covers the arc's ends at y 34.
        var handle = Arc(48, 34, 15, 7, MathF.PI, 2 * MathF.PI);
        c.Fill(handle, SteelDark);
        c.Stroke(handle, 2f, Hex("#3C4A5A"));
        var box = RoundRect(10, 32, 86, 84, 9);
        Blob(c, box, Red, RedDeep, RedDark, 32, 84);
        c.Fill(RoundRect(10, 48, 86, 55, 1), RedDark);
        c.FillVertical(RoundRect(40, 44, 56, 60, 3), Gold, GoldDeep, 44, 60);
        c.Stroke(RoundRect(40, 44, 56, 60, 3), 2f, GoldRim);
        c.Fill(RoundRect(16, 36, 80, 42, 3), Shine);
        return c.ToSprite("icon_tool");
    }

    private static Sprite Refresh()
    {
        var c = New();
        // The second arc and arrowhead are the first pair after a half turn: angles gain pi, and
        // (x, y) becomes (96 - x, 96 - y), so (63, 18) gives (33, 78). Change both together to
        // keep the symmetry.
        var arrows = Union(
            Arc(48, 48, 28, 11, -2.9f, -0.5f),
            Arc(48, 48, 28, 11, 0.25f, 2.65f),
            Polygon(new(63, 18), new(86, 30), new(62, 44)),
            Polygon(new(33, 78), new(10, 66), new(34, 52)));
        Blob(c, arrows, Blue, BlueDeep, BlueDark);
        return c.ToSprite("icon_refresh");
    }

    private static Sprite Check()
    {
        var c = New();
        Blob(c, Circle(48, 46, 40), Green, GreenDeep, GreenDark);
        c.Fill(Ellipse(48, 24, 24, 10), Shine);
        // Both strokes share the point (42, 62), so their round ends merge into a smooth corner.
        var tick = Union(Capsule(28, 48, 42, 62, 12), Capsule(42, 62, 68, 32, 12));
        c.Fill(Offset(tick, 0, 2), GreenDark);
        c.Fill(tick, White);
        return c.ToSprite("icon_check");
    }

    private static Sprite Plus()
    {
        var c = New();
        Blob(c, Circle(48, 46, 40), Green, GreenDeep, GreenDark);
        c.Fill(Ellipse(48, 24, 24, 10), Shine);
        var plus = Union(Capsule(48, 26, 48, 66, 13), Capsule(28, 46, 68, 46, 13));
        c.Fill(Offset(plus, 0, 2), GreenDark);
        c.Fill(plus, White);
        return c.ToSprite("icon_plus");
    }

    private static Sprite Globe()
    {
        var c = New();
        Blob(c, Circle(48, 48, 38), Blue, BlueDeep, BlueDark);
        var lines = Union(
            Ring(48, 48, 0.5f, 0.1f),
            (x, y) => MathF.Abs(Ellipse(48, 48, 15, 37)(x, y)) - 1.8f,
            Capsule(48, 11, 48, 85, 3.6f),
            Capsule(10, 48, 86, 48, 3.6f),
            Capsule(10, 31, 86, 31, 3.2f),
            Capsule(10, 65, 86, 65, 3.2f));
        // The upper and lower parallels run from x 10 to 86, but the circle at y 31 only spans
        // about 15 to 81, so they need clipping.
        c.Fill(Intersect(lines, Circle(48, 48, 37)), new ColorF(1, 1, 1, 0.85f));
        c.Fill(Rotate(Ellipse(32, 30, 9, 5), 32, 30, -0.7f), Shine);
        return c.ToSprite("icon_language");
    }

    private static Sprite Gift()
    {
        var c = New();
        var bowL = Rotate(Ellipse(38, 24, 12, 7), 38, 24, 0.5f);
        var bowR = Rotate(Ellipse(58, 24, 12, 7), 58, 24, -0.5f);
        c.Fill(Union(bowL, bowR), Gold);
        c.Stroke(Union(bowL, bowR), 2.5f, GoldRim);
        var box = RoundRect(14, 44, 82, 86, 6);
        Blob(c, box, Purple, PurpleDeep, PurpleDark, 44, 86);
        // The lid overlaps the box by two pixels and is painted after it, covering the box's top
        // edge and the foot of the bow. The ribbon follows, so that it crosses both.
        var lid = RoundRect(10, 30, 86, 46, 6);
        Blob(c, lid, Purple, PurpleDeep, PurpleDark, 30, 46);
        c.FillVertical(RoundRect(41, 30, 55, 86, 1), Gold, GoldDeep, 30, 86);
        c.Fill(RoundRect(16, 33, 80, 37, 2), Shine);
        return c.ToSprite("icon_gift");
    }

    private static Sprite Bag()
    {
        var c = New();
        var handle = Arc(48, 34, 14, 6, MathF.PI, 2 * MathF.PI);
        c.Fill(handle, GoldRim);
        var bag = Polygon(new(18, 34), new(78, 34), new(86, 86), new(10, 86));
        // Takes the tips off the lower corners only: (10, 86) lies about 8.5 pixels from the
        // rounding centre (16, 80), beyond the radius of 8, while the upper corners are well
        // inside the rectangle.
        var round = Intersect(bag, RoundRect(8, 32, 88, 88, 8));
        Blob(c, round, Gold, GoldDeep, GoldRim, 34, 86);
        c.Fill(Circle(36, 44, 3.5f), GoldRim);
        c.Fill(Circle(60, 44, 3.5f), GoldRim);
        c.Fill(RoundRect(20, 38, 76, 41, 1.5f), Shine);
        return c.ToSprite("icon_shop");
    }

    /// <summary>A pointing hand, finger down, that shows the player where to tap.</summary>
    private static Sprite Finger()
    {
        var c = New();
        var skin = Hex("#FFE0C2");
        var skinDeep = Hex("#F2B48A");
        var rim = Hex("#A8623A");
        var hand = Union(
            RoundRect(26, 8, 74, 52, 16),
            Capsule(36, 40, 36, 86, 12),
            Capsule(50, 44, 50, 60, 10),
            Capsule(62, 44, 62, 58, 10),
            Capsule(73, 28, 80, 46, 8));
        Blob(c, hand, skin, skinDeep, rim, 8, 88);
        // The cuff is painted after the hand, covering its upper edge at y 8.
        c.Fill(RoundRect(24, 4, 76, 16, 5), Blue);
        c.Stroke(RoundRect(24, 4, 76, 16, 5), 2f, BlueDark);
        c.Fill(Ellipse(33, 74, 4, 7), Shine);
        return c.ToSprite("icon_finger");
    }

    /// <summary>The rewarded-video icon: a little film screen with a play mark.</summary>
    private static Sprite VideoAd()
    {
        var c = New();
        var screen = RoundRect(8, 18, 88, 80, 14);
        Blob(c, screen, Purple, PurpleDeep, PurpleDark, 18, 80);
        c.Fill(RoundRect(16, 23, 80, 34, 6), Shine);
        // The corners average to about (47, 49), so the triangle looks centred on the screen,
        // whose middle is (48, 49).
        var play = Polygon(new(38, 32), new(66, 49), new(38, 66));
        c.Fill(Grow(play, 2), PurpleDark);
        c.Fill(play, White);
        return c.ToSprite("ads06");
    }

    /// <summary>
    /// Ad tickets: a golden ticket with notched ends and a star, one to three fanned out for the
    /// bigger packs. <paramref name="scale"/> shrinks the single ticket of a rewarded button so it
    /// sits inside the button like the video icon it replaces.
    /// </summary>
    private static Sprite Tickets(string name, int count, float scale)
    {
        var c = New();
        // One tilt, in radians, and one sideways shift per ticket. The arrays hold at most three
        // entries, so count must not exceed 3.
        float[] angle = count switch { 1 => new[] { -0.2f }, 2 => new[] { -0.42f, 0.05f }, _ => new[] { -0.55f, -0.2f, 0.18f } };
        float[] dx = count switch { 1 => new[] { 0f }, 2 => new[] { -6f, 6f }, _ => new[] { -9f, 0f, 9f } };
        // Later tickets are painted over earlier ones, so the rightmost lies on top.
        for (int i = 0; i < count; i++)
        {
            float cx = 48 + dx[i], cy = 50;
            // Half the width and half the height: at scale 1 a ticket measures 68 by 42 pixels.
            float w = 34 * scale, h = 21 * scale;
            var body = RoundRect(cx - w, cy - h, cx + w, cy + h, 7 * scale);
            var notches = Union(Circle(cx - w, cy, 8 * scale), Circle(cx + w, cy, 8 * scale));
            // Body, stub line and star are each turned by the same angle about the ticket's own
            // centre, which keeps them in place on it.
            var ticket = Rotate(Cut(body, notches), cx, cy, angle[i]);
            // The gradient reaches 10 pixels past the flat ticket because tilting lifts one end
            // and lowers the other. At scale 1 it runs from 50 - 21 - 10 = 19 to 81.
            Blob(c, ticket, Gold, GoldDeep, GoldRim, cy - h - 10, cy + h + 10);
            var stub = Rotate(Capsule(cx + w * 0.45f, cy - h + 5, cx + w * 0.45f, cy + h - 5, 2.4f), cx, cy, angle[i]);
            c.Fill(stub, GoldRim.WithAlpha(0.65f));
            var star = Rotate(Polygon(StarPoints(cx - w * 0.18f, cy + 1, 14 * scale, 6 * scale)), cx, cy, angle[i]);
            c.Fill(star, White);
        }
        return c.ToSprite(name);
    }
}
