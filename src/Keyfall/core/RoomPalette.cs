using Keyfall.Engine.Mathx;

namespace Keyfall.Core;

/// <summary>
/// The colours one room is painted in, wherever the room shows: the 3D room behind the field,
/// the loading screen, the camera's background and the room's picture on the level-complete
/// screen. <see cref="WallLow"/> and <see cref="FloorLow"/> are the shades near the floor line and
/// at the front (the skirting board).
/// </summary>
public readonly record struct RoomPalette(ColorF Wall, ColorF WallLow, ColorF Floor, ColorF FloorLow, ColorF Rug, ColorF Sky);
