using System.Numerics;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// What a player sees of the field, for anything that plays without a person (tests, the
/// benchmarks, the window's autoplay): the boxes that can be tapped now with a screen point that
/// really lands on each, whether a colour has a lock in reach, and whether the field has settled.
/// It only looks; taps go through the pointer like a player's.
/// </summary>
public static class FieldPlayer
{
    // Points tried on a box's top face, as fractions of its half footprint: the middle first,
    // then towards the edges, for a box partly hidden behind another one or a plank.
    private static readonly Vector2[] s_probes =
    {
        new(0f, 0f), new(0f, -0.5f), new(0.5f, 0f), new(-0.5f, 0f), new(0f, 0.5f),
        new(0.5f, -0.5f), new(-0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    public static WorldView? View => WorldViewMgr.HasInstance ? WorldViewMgr.Instance.GetWorldView() : null;

    /// <summary>Every box of the pile a tap would send now, top layer first; none while no cache slot is free.</summary>
    public static List<TappableBox> TappableBoxes()
    {
        var found = new List<TappableBox>();
        var pile = View?.boxPileProxy;
        if (pile is null || LevelMgr.CurRemainCache < 1) return found;
        foreach (var layer in pile.layerList)
            foreach (var box in layer.basketList)
                if (CanBeTapped(box) && ScreenPointOf(box) is { } point)
                    found.Add(new TappableBox(box, box.ColorID, point));
        return found;
    }

    private static bool CanBeTapped(BoxView box) =>
        box.canClick && box.canUnlock && box.boxTr is { } tr && tr.Owner.ActiveInHierarchy && box.col is { IsLive: true };

    /// <summary>A screen point whose camera ray first meets this box's volume and no interface element, or none.</summary>
    public static Vector2? ScreenPointOf(BoxView box)
    {
        var world = World.Current;
        var cam = Camera.Main;
        if (world is null || cam is null || box.boxTr is null || box.col is not BoxCollider volume) return null;
        var physics = world.FindSystem<PhysicsSystem>();
        if (physics is null) return null;
        var ui = world.FindSystem<UISystem>();
        var frame = box.Node;
        // The crate's volume is turned with the crate: its z runs along the row, its x to the back.
        float halfLength = volume.Size.Z / 2f;
        float halfDepth = volume.Size.X / 2f;
        foreach (var probe in s_probes)
        {
            // In the pile node's frame x runs along the row, y to the back and −z up.
            var local = new Vector3(probe.X * halfLength, probe.Y * halfDepth, -0.1f);
            var at = cam.WorldToScreenPoint(frame.TransformPoint(local));
            if (at.Z <= cam.NearClip) continue;
            var screen = new Vector2(at.X, at.Y);
            if (screen.X < 0 || screen.Y < 0 || screen.X >= world.ScreenWidth || screen.Y >= world.ScreenHeight) continue;
            if (ui is not null && ui.IsPointerOverUI(screen)) continue;
            if (BoxView.TapTarget(screen) == box) return screen;
        }
        return null;
    }

    /// <summary>Whether a lock of this colour on the front two layers would take a key now.</summary>
    public static bool HasReachableLock(int colorID)
    {
        var view = View;
        if (view is null) return false;
        foreach (var layer in view.inUseLayer)
        {
            if (layer.LayerIndex is not (0 or 1)) continue;
            foreach (var wood in layer.StandingWoods)
                foreach (var lockView in wood.lockList)
                    if (lockView.ColorID == colorID && lockView.CanUnlock(true)) return true;
        }
        return false;
    }

    /// <summary>
    /// Nothing is on its way: no box flying to a slot, no key flying, no lock still opening, no lid
    /// opening or closing, and no open box that could give a key to a lock in reach.
    /// </summary>
    public static bool IsQuiet()
    {
        var cache = View?.boxCacheProxy;
        if (cache is null) return true;
        if (cache.flyBoxList.Count > 0 || cache.useLockList.Count > 0) return false;
        foreach (var slot in cache.cacheList)
        {
            if (slot.BoxView is not { } box) continue;
            if (box.keyList.Count == 0 || !box.CanUse) return false;
            if (HasReachableLock(box.ColorID)) return false;
        }
        return !AnyKeyFlying();
    }

    /// <summary>Whether a key of any box of the pile is in the air.</summary>
    public static bool AnyKeyFlying()
    {
        var pile = View?.boxPileProxy;
        if (pile is null) return false;
        foreach (var layer in pile.layerList)
            foreach (var box in layer.basketList)
                foreach (var key in box.waitUseKeyList)
                    if (key.IsFlying) return true;
        return false;
    }
}
