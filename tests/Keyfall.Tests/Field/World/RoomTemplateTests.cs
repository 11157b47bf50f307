/*
 * Instantiates each room and visitor template in a live host and checks the named children and
 * components that other code finds by name. Distinctness is tested by reducing each object to a
 * string and adding it to a set, so the set reaches the full count only if no two are alike.
 */
using Keyfall.Engine.Animation;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Field;

namespace Keyfall.Tests.Field;

/// <summary>The seven rooms and the visitors, as the world view looks them up.</summary>
[Collection(GameCollection.Name)]
public sealed class RoomTemplateTests
{
    /// <summary>
    /// Needs a running host, since the template comes from the current world's resources. A missing
    /// path fails the test here.
    /// </summary>
    private static SceneObject Make(string path) =>
        Keyfall.Engine.Scene.World.Current!.Resources.Load<ObjectTemplate>(path)!.Instantiate();

    [Fact]
    public void Every_room_has_the_parts_the_world_view_needs_and_a_look_of_its_own()
    {
        using var host = GameHost.New();
        var walls = new HashSet<string>();
        // Built from object names alone, without repeats and sorted for the room's own children,
        // so rooms that differ only in colour, count or child order would count as the same look.
        var looks = new HashSet<string>();
        for (int r = 0; r < RoomTemplates.RoomCount; r++)
        {
            var room = Make(RoomTemplates.Folder + "Room_" + r).Node;
            var door = room.Owner.GetComponent<Animator>()!;
            door.SetBool(RoomTemplates.OpenBool, true);
            // The door swings over time, so its angle is read only after these steps.
            host.Step(60);
            // Accepts a door at least 60 degrees from shut in either direction, however the angle
            // is written: 0 and 360 both give 0 and fail, while 90 gives 270 and -90 gives 90.
            Assert.InRange(Math.Abs(room.Find("Door")!.LocalEulerAngles.Y - 360) % 360, 60f, 300f);
            Assert.NotNull(room.Find("FX_Confetti")!.Owner.GetComponent<ParticleEffect>());
            Assert.NotNull(room.Find("boxCachePoint"));
            Assert.True(room.Find("Wood")!.Children.Count >= 6);
            Assert.Equal(3, room.Find("Char")!.Children.Count);
            Assert.NotNull(room.Find("HelpUI")!.Owner.GetComponent<AnimEventProxy>());
            walls.Add(room.Find("WallLeft")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial!.Color.ToString());
            // The room's character: its things on the table and its wall pattern.
            looks.Add(string.Join(",", room.Children.Select(c => c.Owner.Name).Where(n => n is not ("Check" or "Stripe")).Distinct().Order()) +
                      "|" + string.Join(",", room.Find("Pattern")!.Children.Select(c => c.Owner.Name).Distinct()));
        }
        Assert.Equal(RoomTemplates.RoomCount, walls.Count);
        Assert.Equal(RoomTemplates.RoomCount, looks.Count);
    }

    [Fact]
    public void The_visitors_are_different_figures_facing_the_camera()
    {
        using var host = GameHost.New();
        var names = new[] { "Char_1", "Char_2", "Char_3", "Char_Gangster", "Char_Worker1", "Char_Worker2", "Char_Worker3", "Char_Worker4" };
        // Compares order as well as content, so reordering the names fails too.
        Assert.Equal(names, CharTemplates.Names);
        var figures = new HashSet<string>();
        foreach (var name in names)
        {
            var go = Make(CharTemplates.Folder + name);
            var parts = go.GetComponentsInChildren<MeshRenderer>(true);
            // A figure is its parts' names and colours; two that differ only in pose or size would
            // merge and fail the count.
            figures.Add(string.Join(",", parts.Select(p => p.Owner.Name + p.SharedMaterial!.Color)));
            // Eyes on the side towards the camera, which looks along +z.
            Assert.True(go.Node.Find("EyeL")!.LocalPosition.Z < go.Node.Find("Head")!.LocalPosition.Z);
        }
        Assert.Equal(names.Length, figures.Count);
    }
}
