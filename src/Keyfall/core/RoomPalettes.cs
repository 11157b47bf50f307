using Keyfall.Engine.Mathx;

namespace Keyfall.Core;

/// <summary>
/// The seven rooms' palettes, room 1 first. Room 1 is the warm room the game opens in: its wall
/// and floor are the colours of the loading screen, the start-up camera's background and the 3D
/// room, so all of them are written once, here.
/// </summary>
public static class RoomPalettes
{
    private static RoomPalette P(string wall, string wallLow, string floor, string floorLow, string rug, string sky) =>
        new(ColorF.FromHex(wall), ColorF.FromHex(wallLow), ColorF.FromHex(floor), ColorF.FromHex(floorLow), ColorF.FromHex(rug), ColorF.FromHex(sky));

    public static readonly IReadOnlyList<RoomPalette> Rooms = new[]
    {
        P("#F3D2A8", "#E9BC86", "#C0814F", "#9A5F38", "#FF7A6B", "#9EE3FF"),
        P("#DDF3D0", "#B8E3A4", "#B7835A", "#8C5E3A", "#FFC93C", "#A8E6FF"),
        P("#D6E9FF", "#ABCDF5", "#A8764E", "#7F5433", "#B07CFF", "#FFD9A8"),
        P("#FFD6E0", "#F7AFC2", "#C4905F", "#966538", "#62CCFF", "#B5F0FF"),
        P("#FFF1B0", "#F5D96E", "#B27B4D", "#86582F", "#86DE5A", "#FFB5A0"),
        P("#E5D8FF", "#C6B2F7", "#9C6E4A", "#74502F", "#FF9F45", "#C8F2FF"),
        P("#D0F5F0", "#A2E3DA", "#C08654", "#92602F", "#FF6A8A", "#2F3B73"),
    };

    /// <summary>The warm room the game opens in (room 1).</summary>
    public static RoomPalette Warm => Rooms[0];
}
