using System.Numerics;

namespace Keyfall.Field;

/// <summary>A box a player could tap now: its colour and a screen point whose ray lands on it.</summary>
public readonly record struct TappableBox(BoxView Box, int ColorID, Vector2 ScreenPoint);
