/*
 * Registers one template per shape number, and each template builds its planks only when the store
 * asks for the object. Build reads the shape's lock counts from LevelMgr, has Layout choose an
 * arrangement and shrink it to the layer's area, then hangs a board and its lock points on each
 * plank node. Planks are matched by position alone: entry i of the layout belongs to entry i of
 * the lock counts, so every arrangement must return its planks in that order.
 */
using System.Numerics;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// "Prefab/Prop/Shape_0" … "Shape_14": ready-made arrangements of planks, one per plank pattern
/// of the lock generator, each plank as long as its locks need and with one lock mark per lock.
/// Five kinds of arrangement (stacked rows, a crossed lattice, a sunburst, a framed panel,
/// chevrons) take turns, so neighbouring shape numbers look different.
/// </summary>
public static class ShapeTemplates
{
    public const string Folder = "Prefab/Prop/";
    public const float PlankWidth = 0.4f;
    /// <summary>
    /// Distance between neighbouring locks. A plank of n locks is 0.52 + 0.46n long and its locks
    /// span 0.46(n - 1), which leaves 0.49 from the outer lock to each end whatever n is.
    /// </summary>
    public const float LockStep = 0.46f;
    /// <summary>A shape keeps within the width and height that loose layers use.</summary>
    public const float MaxWidth = 3.8f, MaxHeight = 3.3f;

    /// <summary>One shape per plank pattern of the lock generator.</summary>
    public const int Count = 15;

    public static void Register(ResourceStore store)
    {
        for (int i = 0; i < Count; i++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, so capturing i
            // would make each later build see 15, past the last shape.
            int shape = i;
            var path = Folder + "Shape_" + i;
            // A path that is already registered keeps its template, so calling this again changes
            // nothing.
            if (!store.Contains(path)) store.Register(path, new ObjectTemplate("Shape_" + i, () => Build(shape)));
        }
    }

    /// <summary>How long a plank is that carries <paramref name="locks"/> locks.</summary>
    public static float PlankLength(int locks) => 0.52f + LockStep * Math.Max(1, locks);

    private static SceneObject Build(int shape)
    {
        var locks = LevelMgr.Instance.shapeLockList[shape];
        var root = new SceneObject("Shape_" + shape);
        var planks = Layout(shape, locks);
        for (int i = 0; i < planks.Count; i++)
        {
            var (at, angle) = planks[i];
            var plank = new SceneObject("Plank_" + i, root.Node);
            // A slight step in depth keeps crossing planks from flickering into each other.
            plank.Node.LocalPosition = new Vector3(at.X, at.Y, -0.012f * (i % 3));
            plank.Node.LocalEulerAngles = new Vector3(0, 0, angle);
            var view = plank.AddComponent<WoodView>();
            view.colorsBG = new List<Engine.Mathx.ColorF>(WoodTemplates.LayerTints);
            WoodTemplates.Body(plank.Node, PlankLength(locks[i]), PlankWidth, lengthAlongZ: false);
            var points = FieldLook.Empty(plank.Node, "LockPoint", Vector3.Zero);
            // Points are centred on the plank: three locks sit at x = -0.46, 0 and 0.46. As
            // children of the plank they turn with it. A count of 0 gives a board of one-lock
            // length without points.
            for (int j = 0; j < locks[i]; j++)
                FieldLook.Empty(points, "Point_" + j, new Vector3((j - (locks[i] - 1) / 2f) * LockStep, 0, WoodTemplates.LockDepth));
        }
        return root;
    }

    /// <summary>Centre and turn (degrees) of every plank of a shape, fitted into the layer's area.</summary>
    public static List<(Vector2 At, float Angle)> Layout(int shape, IReadOnlyList<int> locks)
    {
        var list = (shape % 5) switch
        {
            0 => Rows(locks, 0, 4f, alternate: true),
            1 => Lattice(locks),
            2 => Sunburst(locks),
            3 => Framed(locks),
            _ => Rows(locks, 0, 18f, alternate: true, chevron: true),
        };
        return Fit(list, locks);
    }

    /// <summary>
    /// Fills rows greedily in index order from the given plank on, then centres each row on x = 0
    /// and the stack on top. The 0.12 added to each length is the gap between neighbours.
    /// </summary>
    private static List<(Vector2, float)> Rows(IReadOnlyList<int> locks, int from, float tilt, bool alternate, bool chevron = false,
        float maxRow = MaxWidth, float top = 0f)
    {
        var rows = new List<List<int>>();
        var current = new List<int>();
        float width = 0;
        for (int i = from; i < locks.Count; i++)
        {
            float l = PlankLength(locks[i]) + 0.12f;
            // The Count test lets a plank wider than maxRow have a row to itself instead of
            // leaving an empty row before it.
            if (current.Count > 0 && width + l > maxRow)
            {
                rows.Add(current);
                current = new List<int>();
                width = 0;
            }
            current.Add(i);
            width += l;
        }
        if (current.Count > 0) rows.Add(current);

        var result = new List<(Vector2, float)>();
        float rowGap = PlankWidth + 0.3f;
        float y0 = top + (rows.Count - 1) * rowGap / 2f;
        for (int r = 0; r < rows.Count; r++)
        {
            float total = rows[r].Sum(i => PlankLength(locks[i]) + 0.12f);
            float x = -total / 2f;
            for (int k = 0; k < rows[r].Count; k++)
            {
                int i = rows[r][k];
                float l = PlankLength(locks[i]) + 0.12f;
                float sign = alternate ? ((k + r) % 2 == 0 ? 1 : -1) : 1;
                // Chevron replaces the alternating sign: it depends on the place in the row only,
                // so all rows lean alike instead of mirroring each other.
                if (chevron) sign = k % 2 == 0 ? 1 : -1;
                result.Add((new Vector2(x + l / 2f, y0 - r * rowGap), sign * tilt));
                x += l;
            }
        }
        return result;
    }

    private static List<(Vector2, float)> Lattice(IReadOnlyList<int> locks)
    {
        int n = locks.Count;
        // The smallest square-like grid that holds all planks: 5 planks give 3 columns and 2 rows,
        // with the last cell empty.
        int cols = (int)Math.Ceiling(Math.Sqrt(n));
        int rows = (int)Math.Ceiling(n / (float)cols);
        var result = new List<(Vector2, float)>();
        for (int i = 0; i < n; i++)
        {
            int r = i / cols, c = i % cols;
            float x = (c - (cols - 1) / 2f) * (MaxWidth / cols);
            float y = ((rows - 1) / 2f - r) * (MaxHeight / rows);
            result.Add((new Vector2(x, y), (r + c) % 2 == 0 ? 32f : -32f));
        }
        return result;
    }

    private static List<(Vector2, float)> Sunburst(IReadOnlyList<int> locks)
    {
        int n = locks.Count;
        var result = new List<(Vector2, float)>();
        for (int i = 0; i < n; i++)
        {
            float deg = 90f + i * 360f / n;
            float rad = deg * MathF.PI / 180f;
            // Half the length is added so that the inner end lies 0.45 from the centre for short
            // and long planks alike. The first plank points straight up.
            float r = 0.45f + PlankLength(locks[i]) / 2f;
            result.Add((new Vector2(MathF.Cos(rad) * r, MathF.Sin(rad) * r), deg));
        }
        return result;
    }

    private static List<(Vector2, float)> Framed(IReadOnlyList<int> locks)
    {
        var result = new List<(Vector2, float)>();
        var frame = new (Vector2, float)[]
        {
            (new Vector2(0, 1.35f), 0f), (new Vector2(0, -1.35f), 0f), (new Vector2(-1.65f, 0), 90f), (new Vector2(1.65f, 0), 90f),
        };
        int inFrame = Math.Min(frame.Length, locks.Count);
        for (int i = 0; i < inFrame; i++) result.Add(frame[i]);
        // The first four planks form the frame; the rest fill rows inside it, narrower than usual
        // to stay between the sides. With four or fewer planks this adds nothing.
        result.AddRange(Rows(locks, inFrame, 8f, alternate: true, maxRow: 2.6f));
        return result;
    }

    // Pulls the plank centres in until every plank's ends lie within the layer's area.
    private static List<(Vector2 At, float Angle)> Fit(List<(Vector2, float)> list, IReadOnlyList<int> locks)
    {
        float halfW = 0, halfH = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var (at, angle) = list[i];
            float rad = angle * MathF.PI / 180f;
            var half = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (PlankLength(locks[i]) / 2f);
            halfW = Math.Max(halfW, Math.Max(Math.Abs(at.X + half.X), Math.Abs(at.X - half.X)));
            halfH = Math.Max(halfH, Math.Max(Math.Abs(at.Y + half.Y), Math.Abs(at.Y - half.Y)));
        }
        // Only centres are scaled, since a plank's length follows from its locks. An upright
        // three-lock plank centred at y = 1.4 reaches 2.35, so k = 1.65 / 2.35, about 0.70, and
        // its centre moves to about 0.98. The cap of 1 keeps small layouts from spreading out, and
        // the 0.01 floor avoids dividing by zero for an empty list.
        float k = Math.Min(1f, Math.Min(MaxWidth / 2f / Math.Max(halfW, 0.01f), MaxHeight / 2f / Math.Max(halfH, 0.01f)));
        var fitted = new List<(Vector2, float)>(list.Count);
        foreach (var (at, angle) in list) fitted.Add((at * k, angle));
        return fitted;
    }
}
