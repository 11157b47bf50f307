using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using static Keyfall.UI.Palette;
using static Keyfall.UI.Shapes;

namespace Keyfall.UI;

/// <summary>
/// The room pictures the level-complete screen fills up as the player works through a room:
/// "room_1" to "room_7", one per room, each a cosy little room in its own colours with a window,
/// a rug and a stack of the game's coloured boxes.
/// </summary>
internal static class AtlasRooms
{
    public const int Rooms = 7;
    private const int W = 240, H = 160;

    // Where each room's window sits across the picture; the colours are the room's palette.
    private static readonly float[] s_windowX = { 60, 170, 70, 160, 64, 176, 64 };

    private static readonly string[] s_boxColours = { "#FF6A5C", "#FFCB3D", "#62CCFF", "#86DE5A", "#B07CFF", "#FF9F45" };

    public static void AddTo(Dictionary<string, Func<Sprite>> art)
    {
        for (int i = 0; i < Rooms; i++)
        {
            int room = i;
            string name = "room_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            art[name] = () => Room(name, room);
        }
    }

    private static Sprite Room(string name, int index)
    {
        var look = RoomPalettes.Rooms[index];
        var c = new SpriteCanvas(W, H);
        var frame = RoundRect(0, 0, W, H, 18);
        Sdf In(Sdf s) => Intersect(s, frame);
        const float floorY = 112;

        c.FillVertical(frame, look.Wall, look.WallLow, 0, floorY);
        // Wallpaper stripes, faint.
        for (int x = 12; x < W; x += 24)
            c.Fill(In(RoundRect(x, 0, x + 8, floorY, 0)), new ColorF(1, 1, 1, 0.18f));
        c.FillVertical(In(RoundRect(-20, floorY, W + 20, H + 20, 0)), look.Floor, look.FloorLow, floorY, H);
        for (int x = 0; x < W; x += 40)
            c.Fill(In(Capsule(x, floorY, x - 18, H, 1.4f)), new ColorF(0, 0, 0, 0.12f));
        c.Fill(In(RoundRect(-20, floorY - 4, W + 20, floorY + 2, 0)), Hex("#FFFFFF").WithAlpha(0.55f));

        // The window with its sky, panes and curtains.
        float wx = s_windowX[index];
        var window = RoundRect(wx - 30, 18, wx + 30, 78, 6);
        c.Fill(Grow(window, 4), Hex("#FFFFFF"));
        c.FillVertical(window, look.Sky, ColorF.Lerp(look.Sky, ColorF.White, 0.5f), 18, 78);
        if (index == Rooms - 1)
        {
            // The last room looks out on a starry night.
            c.Fill(Circle(wx + 14, 32, 7), Hex("#FFF3B0"));
            c.Fill(Polygon(StarPoints(wx - 14, 40, 4, 1.8f)), Hex("#FFF3B0"));
            c.Fill(Polygon(StarPoints(wx + 2, 60, 3, 1.4f)), Hex("#FFF3B0"));
        }
        else
        {
            c.Fill(Circle(wx + 12, 34, 7), Hex("#FFE066"));
            c.Fill(Union(Circle(wx - 10, 58, 8), Circle(wx + 1, 54, 10), Circle(wx + 12, 59, 7)), new ColorF(1, 1, 1, 0.9f));
        }
        c.Fill(Union(RoundRect(wx - 2, 18, wx + 2, 78, 0), RoundRect(wx - 30, 46, wx + 30, 50, 0)), Hex("#FFFFFF"));
        var curtainL = Polygon(new(wx - 38, 12), new(wx - 22, 12), new(wx - 30, 52), new(wx - 38, 84));
        var curtainR = Polygon(new(wx + 38, 12), new(wx + 22, 12), new(wx + 30, 52), new(wx + 38, 84));
        c.Fill(Union(curtainL, curtainR), look.Rug.WithAlpha(0.9f));
        c.Fill(RoundRect(wx - 42, 9, wx + 42, 14, 2.5f), Hex("#8A5428"));

        // A framed picture and a shelf with a plant on the other side of the wall.
        float ox = wx < W / 2 ? 176 : 58;
        c.Fill(RoundRect(ox - 20, 26, ox + 20, 54, 3), Hex("#8A5428"));
        c.FillVertical(RoundRect(ox - 16, 30, ox + 16, 50, 2), look.Sky, look.WallLow, 30, 50);
        c.Fill(Polygon(new(ox - 16, 50), new(ox - 4, 36), new(ox + 6, 46), new(ox + 12, 40), new(ox + 16, 50)), look.FloorLow.WithAlpha(0.7f));
        c.Fill(RoundRect(ox - 26, 74, ox + 26, 79, 2), Hex("#8A5428"));
        c.Fill(Polygon(new(ox + 4, 74), new(ox + 18, 74), new(ox + 16, 62), new(ox + 6, 62)), Hex("#E0392E"));
        c.Fill(Union(Ellipse(ox + 7, 56, 4, 8), Ellipse(ox + 15, 55, 4, 9), Ellipse(ox + 11, 52, 3.5f, 9)), Hex("#3FAE2A"));
        c.Fill(RoundRect(ox - 20, 64, ox - 6, 74, 2), Hex(s_boxColours[(index + 2) % s_boxColours.Length]));

        // A round rug and a little stack of the game's boxes on it.
        float rx = W - wx;
        c.Fill(In(Ellipse(rx, 134, 56, 14)), look.Rug);
        c.Stroke(In(Ellipse(rx, 134, 46, 10)), 2.5f, new ColorF(1, 1, 1, 0.55f));
        for (int k = 0; k < 3; k++)
        {
            float bx = rx - 30 + k * 20, by = 130;
            DrawBox(c, bx, by, 18, s_boxColours[(index + k) % s_boxColours.Length]);
        }
        DrawBox(c, rx - 20, 112, 18, s_boxColours[(index + 3) % s_boxColours.Length]);
        DrawBox(c, rx, 112, 18, s_boxColours[(index + 4) % s_boxColours.Length]);

        c.Stroke(frame, 5f, Hex("#8A5428"));
        return c.ToSprite(name);
    }

    private static void DrawBox(SpriteCanvas c, float x, float bottom, float size, string colour)
    {
        var col = Hex(colour);
        var box = RoundRect(x, bottom - size, x + size, bottom, 3);
        c.FillVertical(box, ColorF.Lerp(col, ColorF.White, 0.25f), col * 0.85f, bottom - size, bottom);
        c.Fill(RoundRect(x, bottom - size, x + size, bottom - size + 5, 2), ColorF.Lerp(col, ColorF.White, 0.45f));
        c.Stroke(box, 1.5f, (col * 0.5f).WithAlpha(1));
    }
}
