/*
 * Builds a small test scene whose moving parts are driven by two animator state machines, and
 * shows what those machines report. Build makes the chest and the padlock, each returned with its
 * Animator already attached, then wires them to one AnimationDirector and one AnimationLog. On
 * each update the director turns its clock into the bool and the trigger, then copies both
 * animators' state into two labels. Events go the other way: a clip fires one, the LoggedEvents on
 * the animated object formats it, and the log passes it to the rows that Build created. Objects,
 * tracks, states and parameters are tied together by plain strings, so a rename has to be made at
 * both ends.
 */
using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// Animators playing clips made in code. A chest opens its lid when its bool "Open" is set, a key
/// rises out of it and bobs while it stays open, and the lid shuts when the bool is cleared; a
/// padlock pops its shackle each time its trigger "Unlock" is set and goes back to locked when the
/// clip ends. A timer drives both. The clips' events (each with an int value) are logged on screen
/// with the time they were heard and the state that sent them.
/// </summary>
internal static class AnimationScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 2.6f, -11.5f), new Vector3(0, -1.1f, 0), fov: 40f);
        SceneKit.AddSun();
        SceneKit.AddRoom(floorY: -0.62f, wallZ: 3f);
        // Made before the animated objects because both receivers and the director need a
        // reference to it; its labels are filled in further down.
        var log = new SceneObject("Event log").AddComponent<AnimationLog>();

        var chest = BuildChest(new Vector3(-0.95f, 0.18f, 0));
        chest.Node.LocalScale = new Vector3(0.92f);
        var padlock = BuildPadlock(new Vector3(1.5f, -0.05f, -0.2f));
        padlock.Node.LocalScale = new Vector3(0.95f);
        // The receiver sits on the same object as the Animator: it looks up its sibling Animator
        // for the state name and uses its owner's name as the line's source.
        chest.AddComponent<LoggedEvents>().Log = log;
        padlock.AddComponent<LoggedEvents>().Log = log;

        var director = new SceneObject("Timer").AddComponent<AnimationDirector>();
        director.Chest = chest.GetComponent<Animator>();
        director.Padlock = padlock.GetComponent<Animator>();
        director.Log = log;

        SceneKit.PlainLabel("animation", 0.5f, 0.04f, 0.035f);
        SceneKit.PlainLabel("chest: bool \"Open\" on for 2.5 s, off for 2 s", 0.5f, 0.085f, 0.019f);
        SceneKit.PlainLabel("padlock: trigger \"Unlock\" every 2 s", 0.5f, 0.113f, 0.019f);
        // These two start empty because the director rewrites their text on each update.
        log.States = SceneKit.PlainLabel("", 0.06f, 0.56f, 0.021f, align: 0f);
        log.States2 = SceneKit.PlainLabel("", 0.06f, 0.595f, 0.021f, align: 0f);
        SceneKit.PlainLabel("events heard (newest first)", 0.06f, 0.645f, 0.02f, align: 0f, color: ColorF.FromHex("#8A5A34"));
        // One label per kept line, 0.033 apart: the eighth lands at 0.68 + 7 * 0.033 = 0.911, so a
        // larger Lines soon runs towards the bottom of the screen.
        for (int i = 0; i < AnimationLog.Lines; i++)
            log.Events.Rows.Add(SceneKit.PlainLabel("", 0.06f, 0.68f + i * 0.033f, 0.021f, align: 0f));
    }


    /// <summary>A wooden chest; its lid turns on a hinge along the back edge and a golden key waits inside.</summary>
    private static SceneObject BuildChest(Vector3 at)
    {
        var root = new SceneObject("Chest");
        root.Node.Position = at;
        root.Node.LocalEulerAngles = new Vector3(0, -14, 0);
        var wood = Material.Matte("chest wood", ColorF.FromHex("#B8743A"));
        var band = Material.Plastic("band", ColorF.FromHex("#6B3F22"));
        var gold = Material.Plastic("gold", ColorF.FromHex("#FFC21F"));
        var inside = Material.Matte("inside", ColorF.FromHex("#5A2E1A"));
        MeshBuild.Shape("Body", PrimitiveShape.RoundedCube, wood, Vector3.Zero, new Vector3(2.2f, 1.2f, 1.4f), detail: 0.1f, parent: root.Node);
        // Not a real cavity but a dark block set into the solid body. Its top is at 0.45 + 0.16 =
        // 0.61, just above the body's 0.6, so the dark face is what shows once the lid lifts.
        MeshBuild.Shape("Hollow", PrimitiveShape.Cube, inside, new Vector3(0, 0.45f, 0), new Vector3(1.95f, 0.32f, 1.15f), parent: root.Node);
        foreach (float x in new[] { -0.7f, 0.7f })
            MeshBuild.Shape("Band", PrimitiveShape.RoundedCube, band, new Vector3(x, 0, 0), new Vector3(0.16f, 1.24f, 1.44f), detail: 0.2f, parent: root.Node);
        MeshBuild.Shape("Clasp", PrimitiveShape.RoundedCube, gold, new Vector3(0, 0.3f, -0.72f), new Vector3(0.34f, 0.4f, 0.08f), detail: 0.3f, parent: root.Node);

        // An empty pivot on the body's top back edge (half of 1.2 up, half of 1.4 back). The lid's
        // parts are offset by -0.7 in z to lie over the body again, so rotating this node alone
        // swings them about the hinge instead of about their own middle.
        var hinge = new SceneObject("Lid", root.Node);
        hinge.Node.LocalPosition = new Vector3(0, 0.6f, 0.7f);
        MeshBuild.Shape("Top", PrimitiveShape.RoundedCube, wood, new Vector3(0, 0.2f, -0.7f), new Vector3(2.26f, 0.4f, 1.46f), detail: 0.12f, parent: hinge.Node);
        foreach (float x in new[] { -0.7f, 0.7f })
            MeshBuild.Shape("Band", PrimitiveShape.RoundedCube, band, new Vector3(x, 0.2f, -0.7f), new Vector3(0.16f, 0.44f, 1.5f), detail: 0.2f, parent: hinge.Node);
        MeshBuild.Shape("Lip", PrimitiveShape.RoundedCube, gold, new Vector3(0, 0.05f, -1.44f), new Vector3(0.3f, 0.22f, 0.08f), detail: 0.3f, parent: hinge.Node);

        var key = new SceneObject("Key", root.Node);
        key.Node.LocalPosition = new Vector3(0, 0.3f, 0);
        MeshBuild.Shape("Bow", PrimitiveShape.Torus, gold, new Vector3(0, 0.42f, 0), new Vector3(0.5f), new Vector3(-90, 0, 0), 0.3f, key.Node);
        MeshBuild.Shape("Shaft", PrimitiveShape.Cylinder, gold, new Vector3(0, -0.1f, 0), new Vector3(0.12f, 0.6f, 0.12f), parent: key.Node);
        MeshBuild.Shape("Bit", PrimitiveShape.RoundedCube, gold, new Vector3(0.12f, -0.3f, 0), new Vector3(0.2f, 0.14f, 0.1f), detail: 0.3f, parent: key.Node);
        // Hidden from the start, to agree with the Closed clip, which keeps it inactive.
        key.SetActive(false);

        var closed = new AnimationClip("Closed", 1f, loop: true)
            .Rotation("Lid", (0f, Vector3.Zero))
            .Active("Key", (0f, false));
        // The lid swings past its rest angle to 118 degrees and settles at 105, and the key
        // appears at 0.35 s, while the lid is still on its way up. The last keys (lid 105, key
        // height 1.4) equal the first ones of Open; change them together or the pose jumps between
        // the states.
        var opening = new AnimationClip("Opening", 0.7f)
            .Rotation("Lid", (0f, Vector3.Zero), (0.5f, new Vector3(118, 0, 0)), (0.7f, new Vector3(105, 0, 0)))
            .Active("Key", (0f, false), (0.35f, true))
            .Position("Key", (0.35f, new Vector3(0, 0.2f, 0)), (0.7f, new Vector3(0, 1.4f, 0)))
            .Event(0f, 1, "LidOpens").Event(0.35f, 2, "KeyOut").Event(0.7f, 3, "LidOpen");
        // The last keys bring the loop back to its start: height 1.4 again, and 360 degrees looks
        // the same as 0, so the repeat does not show.
        var open = new AnimationClip("Open", 1.2f, loop: true)
            .Rotation("Lid", (0f, new Vector3(105, 0, 0)))
            .Active("Key", (0f, true))
            .Position("Key", (0f, new Vector3(0, 1.4f, 0)), (0.6f, new Vector3(0, 1.75f, 0)), (1.2f, new Vector3(0, 1.4f, 0)))
            .Rotation("Key", (0f, Vector3.Zero), (0.6f, new Vector3(0, 180, 0)), (1.2f, new Vector3(0, 360, 0)))
            .Event(0.6f, 7, "KeyBob");
        // The lid is held at 105 degrees for the first 0.25 s while the key sinks and is switched
        // off; only then does it fall, so it does not sweep through a visible key.
        var closing = new AnimationClip("Closing", 0.5f)
            .Position("Key", (0f, new Vector3(0, 1.4f, 0)), (0.25f, new Vector3(0, 0.2f, 0)))
            .Active("Key", (0f, true), (0.25f, false))
            .Rotation("Lid", (0f, new Vector3(105, 0, 0)), (0.25f, new Vector3(105, 0, 0)), (0.5f, Vector3.Zero))
            .Event(0.5f, 0, "LidShut");
        // The bool is tested only in Closed and Open. Clearing it during Opening therefore does
        // not cut that clip short: the chest reaches Open first and closes from there.
        var controller = new AnimatorController("Chest")
            .AddBool("Open")
            .AddState("Closed", closed)
            .AddState("Opening", opening)
            .AddState("Open", open)
            .AddState("Closing", closing)
            .AddTransition("Closed", "Opening", AnimatorCondition.If("Open"))
            .AddExitTransition("Opening", "Open", 1f)
            .AddTransition("Open", "Closing", AnimatorCondition.IfNot("Open"))
            .AddExitTransition("Closing", "Closed", 1f);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    /// <summary>A red padlock whose shackle springs up, turns and drops back.</summary>
    private static SceneObject BuildPadlock(Vector3 at)
    {
        var root = new SceneObject("Padlock");
        root.Node.Position = at;
        root.Node.LocalEulerAngles = new Vector3(0, 20, 0);
        var red = Material.Plastic("Red", SceneKit.Palette[5].Color);
        var metal = Material.Plastic("metal", new ColorF(0.82f, 0.84f, 0.88f));
        MeshBuild.Shape("Body", PrimitiveShape.RoundedCube, red, Vector3.Zero, new Vector3(1.1f, 0.95f, 0.5f), detail: 0.22f, parent: root.Node);
        MeshBuild.Shape("Keyhole", PrimitiveShape.Cylinder, Material.Matte("hole", ColorF.FromHex("#3B1010")),
            new Vector3(0, 0.05f, -0.24f), new Vector3(0.16f, 0.06f, 0.16f), new Vector3(-90, 0, 0), parent: root.Node);
        var shackle = new SceneObject("Shackle", root.Node);
        shackle.Node.LocalPosition = new Vector3(0, 0.5f, 0);
        // Turned about its left leg, as a real shackle swings free of the body.
        MeshBuild.Shape("Loop", PrimitiveShape.Torus, metal, new Vector3(0.0f, 0, 0), new Vector3(0.8f), new Vector3(-90, 0, 0), 0.22f, shackle.Node);

        var locked = new AnimationClip("Locked", 1f, loop: true).Position("Shackle", (0f, new Vector3(0, 0.5f, 0)));
        // The shackle rises before it turns and is back at 0 degrees by 0.8 s, before it drops, so
        // it turns only while raised. It ends at height 0.5, the pose Locked holds.
        var unlock = new AnimationClip("Unlock", 1.0f)
            .Position("Shackle", (0f, new Vector3(0, 0.5f, 0)), (0.2f, new Vector3(0, 0.95f, 0)), (0.8f, new Vector3(0, 0.95f, 0)), (1.0f, new Vector3(0, 0.5f, 0)))
            .Rotation("Shackle", (0.2f, Vector3.Zero), (0.45f, new Vector3(0, 90, 0)), (0.6f, new Vector3(0, 90, 0)), (0.8f, Vector3.Zero))
            .Event(0.2f, 100, "ShackleUp").Event(1.0f, 101, "ShackleDown");
        var controller = new AnimatorController("Padlock")
            .AddTrigger("Unlock")
            .AddState("Locked", locked)
            .AddState("Unlock", unlock)
            .AddTransition("Locked", "Unlock", AnimatorCondition.If("Unlock"))
            .AddExitTransition("Unlock", "Locked", 1f);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }
}

/// <summary>Sets the chest's bool and the padlock's trigger on a fixed beat.</summary>
internal sealed class AnimationDirector : Component
{
    /// <summary>
    /// The bool is on from 0.25 to 2.75 s of each period, which is 2.5 s, and off for the remaining
    /// 2 s. The label text in Build repeats these figures by hand, as it does the 2 s unlock beat.
    /// </summary>
    private const float Period = 4.5f, OpenAt = 0.25f, CloseAt = 2.75f;
    private const float UnlockEvery = 2f, FirstUnlock = 0.4f;
    private float _clock;
    private float _nextUnlock = FirstUnlock;
    public Animator? Chest { get; set; }
    public Animator? Padlock { get; set; }
    public AnimationLog? Log { get; set; }

    protected override void Update()
    {
        // The clock runs on without wrapping, because _nextUnlock is compared with the total time;
        // only the chest's phase wraps. At 5 s the phase is 0.5, so the chest is told to open
        // again.
        _clock += World.Time.DeltaTime;
        float phase = _clock % Period;
        bool open = phase >= OpenAt && phase < CloseAt;
        // A bool keeps its value until changed, so it is written only when the wanted value
        // differs.
        if (Chest is not null && Chest.GetBool("Open") != open) Chest.SetBool("Open", open);
        if (_clock >= _nextUnlock)
        {
            // Stepping from the planned time rather than from the clock keeps the beat at 0.4,
            // 2.4, 4.4 s however late a frame arrives. At most one trigger is set per update, so
            // after a long stall the missed ones follow on the next updates.
            _nextUnlock += UnlockEvery;
            Padlock?.SetTrigger("Unlock");
        }
        if (Log?.States is { } s && Chest is not null)
            s.Text = $"chest    {Chest.CurrentStateName,-8} {Chest.StateTime:0.00} s   Open = {(Chest.GetBool("Open") ? "true" : "false")}";
        if (Log?.States2 is { } s2 && Padlock is not null)
            s2.Text = $"padlock  {Padlock.CurrentStateName,-8} {Padlock.StateTime:0.00} s   next Unlock at {_nextUnlock:0.0} s";
    }
}

/// <summary>Hears its object's animation events and hands them to the log.</summary>
internal sealed class LoggedEvents : Component, IAnimationEventReceiver
{
    public AnimationLog? Log { get; set; }

    /// <summary>
    /// With no log set, the null check skips the whole call, formatting included. The state name is
    /// read from the Animator at delivery, not taken from the event.
    /// </summary>
    public void OnAnimationEvent(AnimationEvent e) =>
        Log?.Add($"{World.Time.Time,6:0.00} s  {Owner.Name,-7}  {e.Function}({e.IntValue})  in {GetComponent<Animator>()?.CurrentStateName}");
}

/// <summary>The last few events heard, newest first.</summary>
internal sealed class AnimationLog : Component
{
    public const int Lines = 8;
    public RecentLines Events { get; } = new();
    public ScreenLabel? States { get; set; }
    public ScreenLabel? States2 { get; set; }

    public void Add(string line) => Events.Add(line);
}
