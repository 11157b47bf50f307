using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Physics;

/// <summary>
/// A collision volume. While enabled on an active object it takes part in trigger contacts and
/// taps; switching it off, hiding its object, parking it in a hidden pool or destroying it ends
/// its contacts at once, each with an exit.
/// </summary>
public abstract class Collider : Component, ISlotted
{
    private static int s_nextId;

    // Ids order the two sides of a contact; a fresh game numbers its volumes from the start again,
    // so it reports its contacts exactly as the first game in the process did.
    static Collider() => ProcessReset.Register(typeof(Collider), () => s_nextId = 0);

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal int Slot = -1;
    int ISlotted.Slot { get => Slot; set => Slot = value; }
    internal PhysicsSystem? System;

    // Where the last physics step found this volume, so a step can tell which ones moved, and
    // what it was worked out from: a volume whose node and shape are as they were keeps its box
    // and bounds without working them out again.
    internal OrientedBox LastBox;
    internal Vector3 LastMin, LastMax;
    internal bool LastAligned;
    internal int PlacedInStep = -1;
    internal int PlacedFromStamp = -1, PlacedFromShape = -1;
    internal bool WasTrigger;
    internal bool Moved;

    /// <summary>Bumped whenever the volume's own shape (centre, size) changes.</summary>
    internal int ShapeStamp;

    /// <summary>A trigger reports contacts; two volumes that are both solid never do.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The tag of the object this volume is on.</summary>
    public string Tag => Owner.Tag;

    /// <summary>Registered with physics: enabled on an object that is active in the hierarchy.</summary>
    public bool IsLive => Slot >= 0;

    /// <summary>The volume in world space as it stands now.</summary>
    public abstract OrientedBox WorldBox { get; }

    protected override void OnEnable()
    {
        System = World.GetSystem<PhysicsSystem>();
        System.Register(this);
    }

    protected override void OnDisable() => System?.Unregister(this);
}
