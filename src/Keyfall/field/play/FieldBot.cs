namespace Keyfall.Field;

/// <summary>
/// The simplest player that wins easy levels: tap a free box whose colour has a lock in reach,
/// else any free box (the top of the pile first).
/// </summary>
public static class FieldBot
{
    public static TappableBox? Choose(IReadOnlyList<TappableBox> boxes)
    {
        foreach (var b in boxes)
            if (FieldPlayer.HasReachableLock(b.ColorID)) return b;
        return boxes.Count > 0 ? boxes[0] : null;
    }
}
