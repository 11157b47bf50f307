using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// Trigger contacts and taps. Coloured boxes sweep along three lanes through grey pads (static
/// trigger volumes); a pad takes the colour of the box inside it on the enter and goes grey again
/// on the exit. The box on the lowest lane sits on its pad and is hidden and shown again and
/// again, so the pad shows the exit a hidden volume must give. Clicking a box (a tap through the
/// camera's ray) makes it jump and flash. Counters and the last few contacts are on screen.
/// </summary>
internal static class TriggerScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 0.4f, -12f), new Vector3(0, 0.4f, 0), fov: 44f);
        SceneKit.AddSun();
        var board = new SceneObject("Trigger board").AddComponent<TriggerBoard>();

        float[] lanes = { 3.0f, 0.9f, -1.2f };
        // Every lane has a shallow groove the boxes ride in, so the lanes read as tracks.
        var groove = Material.Matte("groove", ColorF.FromHex("#D9B48A"));
        foreach (float y in lanes)
            MeshBuild.Shape("Lane", PrimitiveShape.RoundedCube, groove, new Vector3(0, y, 0.9f), new Vector3(5.4f, 0.9f, 0.2f), detail: 0.3f);

        Pad(board, "A1", new Vector3(-1.3f, lanes[0], 0));
        Pad(board, "A2", new Vector3(1.3f, lanes[0], 0));
        Pad(board, "B1", new Vector3(-1.3f, lanes[1], 0));
        Pad(board, "B2", new Vector3(1.3f, lanes[1], 0));
        Pad(board, "C1", new Vector3(-1.3f, lanes[2], 0));

        Mover(board, 5, lanes[0], amplitude: 2.3f, speed: 1.9f, phase: -1.2f);
        Mover(board, 7, lanes[1], amplitude: 2.3f, speed: 1.3f, phase: -0.6f);
        Mover(board, 8, lanes[1], amplitude: 2.3f, speed: 1.3f, phase: MathF.PI - 0.6f);
        var blinking = Mover(board, 0, lanes[2], amplitude: 0f, speed: 0f, phase: 0f, x: -1.3f);
        var blinker = new SceneObject("Hide and show").AddComponent<HideAgain>();
        blinker.Target = blinking.Owner;
        blinker.Board = board;

        SceneKit.PlainLabel("triggers", 0.5f, 0.04f, 0.035f);
        SceneKit.PlainLabel("enter: the pad takes the box's colour; exit: grey again", 0.5f, 0.085f, 0.018f);
        SceneKit.PlainLabel("click a box: it jumps (a tap down the camera ray)", 0.5f, 0.115f, 0.018f);
        blinker.Note = SceneKit.PlainLabel("", 0.45f, 0.665f, 0.02f, align: 0f);

        board.Counts = SceneKit.PlainLabel("", 0.5f, 0.77f, 0.03f);
        for (int i = 0; i < TriggerBoard.LogLines; i++)
            board.Log.Rows.Add(SceneKit.PlainLabel("", 0.08f, 0.815f + i * 0.032f, 0.021f, align: 0f));
        board.Marker = SceneKit.Label("", 0f, 0f, 0.05f, color: ColorF.FromHex("#F0383C"));
        board.Marker.Shadow = new ColorF(1, 1, 1, 0.8f);
    }

    private static void Pad(TriggerBoard board, string name, Vector3 at)
    {
        var go = new SceneObject("Pad " + name);
        go.Node.Position = at;
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The pad is drawn as a slab behind the lane; its volume reaches forward into the boxes'
        // path but stops short of their front faces, so a click on a box meets the box first.
        volume.Center = new Vector3(0, 0, 0.3f);
        volume.Size = new Vector3(1.1f, 1.1f, 0.8f);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.RoundedCube;
        r.ShapeParam = 0.2f;
        r.MeshOffset = new Vector3(0, 0, 0.55f);
        r.MeshScale = new Vector3(1.1f, 1.1f, 0.2f);
        r.SharedMaterial = Material.Matte("pad " + name, TriggerPad.Idle);
        var pad = go.AddComponent<TriggerPad>();
        pad.PadName = name;
        pad.Board = board;
        pad.Label = SceneKit.PlainLabel(name, 0, 0, 0.019f);
    }

    private static TriggerMover Mover(TriggerBoard board, int colour, float lane, float amplitude, float speed, float phase, float x = 0f)
    {
        var (name, color) = SceneKit.Palette[colour];
        var box = MeshBuild.Shape(name, PrimitiveShape.RoundedCube, Material.Plastic(name, color),
            new Vector3(x, lane, 0), new Vector3(0.62f), new Vector3(-12, 18, 0), 0.2f);
        box.Owner.AddComponent<BoxCollider>();
        var mover = box.Owner.AddComponent<TriggerMover>();
        mover.Lane = lane;
        mover.Amplitude = amplitude;
        mover.Speed = speed;
        mover.Phase = phase;
        mover.Rest = x;
        mover.Board = board;
        mover.Colour = color;
        return mover;
    }
}

/// <summary>Counts every enter and exit the pads hear and keeps the last few for the screen.</summary>
internal sealed class TriggerBoard : Component
{
    public const int LogLines = 5;
    public int Enters { get; private set; }
    public int Exits { get; private set; }
    public int Taps { get; set; }
    public ScreenLabel? Counts { get; set; }
    public ScreenLabel? Marker { get; set; }
    public RecentLines Log { get; } = new();

    public void Note(bool enter, string what, string pad)
    {
        if (enter) Enters++; else Exits++;
        Log.Add($"{World.Time.Time,6:0.00} s   {(enter ? "enter" : "exit "),-5}  {what} in pad {pad}");
    }

    public void Tapped(string what, Vector2 at)
    {
        Taps++;
        Log.Add($"{World.Time.Time,6:0.00} s   tap    {what}");
        if (Marker is null) return;
        Marker.Text = "+";
        Marker.Anchor = new Vector2(at.X / Math.Max(1, World.ScreenWidth), at.Y / Math.Max(1, World.ScreenHeight));
    }

    protected override void Update()
    {
        if (Counts is not null) Counts.Text = $"enters {Enters}   exits {Exits}   taps {Taps}";
    }
}

/// <summary>A static trigger volume that shows, by its colour, which box is inside it.</summary>
internal sealed class TriggerPad : Component, ITriggerHandler
{
    public static readonly ColorF Idle = ColorF.FromHex("#A88E74");
    private readonly List<Collider> _inside = new();
    public string PadName { get; set; } = "";
    public TriggerBoard? Board { get; set; }
    public ScreenLabel? Label { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        _inside.Add(other);
        Board?.Note(true, other.Owner.Name, PadName);
        Paint();
    }

    public void OnTriggerExit(Collider other)
    {
        _inside.Remove(other);
        Board?.Note(false, other.Owner.Name, PadName);
        Paint();
    }

    private void Paint()
    {
        var material = GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The latest box to come in shows, a shade lighter so the box stays distinct on it; with two inside, the one still there when the other leaves.
        material.Color = _inside.Count > 0 && _inside[^1].GetComponent<TriggerMover>() is { } m ? ColorF.Lerp(m.Colour, ColorF.White, 0.3f) : Idle;
    }

    protected override void Update()
    {
        // The name sits under the pad wherever the window's shape puts it.
        if (Label is null || Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(Node.Position + new Vector3(0, -0.75f, 0));
        Label.Anchor = new Vector2(p.X / Math.Max(1, World.ScreenWidth), p.Y / Math.Max(1, World.ScreenHeight));
        Label.Text = _inside.Count > 1 ? $"{PadName}  ×{_inside.Count}" : PadName;
    }
}

/// <summary>Sweeps its box back and forth along its lane; a tap makes it hop, spin and flash white.</summary>
internal sealed class TriggerMover : Component, ITapHandler
{
    private const float HopTime = 0.55f;
    private float _hop = -1f;
    private float _clock;
    public float Lane { get; set; }
    public float Amplitude { get; set; }
    public float Speed { get; set; }
    public float Phase { get; set; }
    public float Rest { get; set; }
    public ColorF Colour { get; set; }
    public TriggerBoard? Board { get; set; }

    public void OnTap()
    {
        _hop = 0f;
        Board?.Tapped(Owner.Name, World.Input.Position);
    }

    protected override void Update()
    {
        _clock += World.Time.DeltaTime;
        float x = Amplitude > 0 ? Amplitude * MathF.Sin(_clock * Speed + Phase) : Rest;
        float y = Lane, spin = 18f;
        var material = GetComponent<MeshRenderer>()!.SharedMaterial!;
        if (_hop >= 0f)
        {
            _hop += World.Time.DeltaTime;
            float u = Math.Clamp(_hop / HopTime, 0f, 1f);
            y += 1.1f * MathF.Sin(MathF.PI * u);
            spin += 360f * u;
            material.Color = ColorF.Lerp(ColorF.White, Colour, u);
            if (u >= 1f) _hop = -1f;
        }
        Node.Position = new Vector3(x, y, 0);
        Node.LocalEulerAngles = new Vector3(-12, spin, 0);
    }
}

/// <summary>Hides its box for a moment and shows it again, over and over: the pad under it must let go each time.</summary>
internal sealed class HideAgain : Component
{
    private const float Shown = 1.2f, Hidden = 0.7f;
    private float _clock;
    public SceneObject? Target { get; set; }
    public TriggerBoard? Board { get; set; }
    public ScreenLabel? Note { get; set; }

    protected override void Update()
    {
        if (Target is null) return;
        _clock = (_clock + World.Time.DeltaTime) % (Shown + Hidden);
        bool show = _clock < Shown;
        if (Target.ActiveSelf != show) Target.SetActive(show);
        if (Note is not null) Note.Text = show ? "shown: pad C1 entered" : "hidden: C1 let go";
    }
}
