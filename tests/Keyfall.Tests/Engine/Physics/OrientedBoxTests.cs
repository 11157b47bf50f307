using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;

namespace Keyfall.Tests.Engine.Physics;

/// <summary>
/// The box volume on its own: placement from a node's frame, points, bounds, the touching margin of
/// faces laid against each other, and rays. Boxes here are not cubes, so a slip between axes shows.
/// </summary>
public sealed class OrientedBoxTests
{
    private static readonly Vector3 Size = new(2, 4, 6);

    private static OrientedBox Box(Vector3 centre, Vector3? euler = null, Vector3? size = null, Vector3? scale = null)
    {
        var e = (euler ?? Vector3.Zero) * (MathF.PI / 180f);
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromYawPitchRoll(e.Y, e.X, e.Z) * Matrix4x4.CreateTranslation(centre);
        return OrientedBox.FromLocal(m, Vector3.Zero, size ?? Size);
    }

    [Theory]
    [InlineData(0.99f, 0, 0, true)]
    [InlineData(1.01f, 0, 0, false)]
    [InlineData(0, 1.99f, 0, true)]
    [InlineData(0, 2.01f, 0, false)]
    [InlineData(0, 0, -2.99f, true)]
    [InlineData(0, 0, -3.01f, false)]
    [InlineData(0.9f, 1.9f, 2.9f, true)]
    public void A_point_is_inside_only_within_the_half_size_on_every_axis(float x, float y, float z, bool inside)
    {
        var at = new Vector3(10, -5, 3);
        Assert.Equal(inside, Box(at).Contains(at + new Vector3(x, y, z)));
        // Turned a quarter about z, the box's x half (1) now lies along world y and its y half (2) along x.
        Assert.Equal(inside, Box(at, new Vector3(0, 0, 90)).Contains(at + new Vector3(-y, x, z)));
    }

    [Fact]
    public void Scale_stretches_the_half_sizes_and_a_flattened_axis_keeps_its_direction()
    {
        var stretched = Box(Vector3.Zero, scale: new Vector3(3, 0.5f, 2));
        Assert.Equal(new Vector3(3, 1, 6), stretched.Extents);
        Assert.Equal(Vector3.UnitX, stretched.AxisX);
        Assert.Equal(Vector3.UnitY, stretched.AxisY);

        var flat = Box(new Vector3(1, 2, 3), scale: new Vector3(0, 1, 1));
        Assert.Equal(Vector3.UnitX, flat.AxisX);
        Assert.Equal(new Vector3(0, 2, 3), flat.Extents);
        Assert.True(flat.Contains(new Vector3(1, 2, 3)));
        Assert.False(flat.Contains(new Vector3(1.01f, 2, 3)));
    }

    [Fact]
    public void Bounds_of_a_turned_box_reach_as_far_as_its_corners()
    {
        // Turned 30° about y: x reaches 1·cos30 + 3·sin30, z reaches 1·sin30 + 3·cos30; y stays 2.
        Box(new Vector3(1, 1, 1), new Vector3(0, 30, 0)).GetBounds(out var min, out var max);
        float c = MathF.Cos(MathF.PI / 6), s = MathF.Sin(MathF.PI / 6);
        var reach = new Vector3(c + 3 * s, 2, s + 3 * c);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1) - reach, min) < 1e-5f, $"min {min}");
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1) + reach, max) < 1e-5f, $"max {max}");

        // Half sizes other than one on every axis: 2.5 × 0.5 × 1.5.
        Box(Vector3.Zero, new Vector3(0, 30, 0), size: new Vector3(5, 1, 3)).GetBounds(out min, out max);
        reach = new Vector3(2.5f * c + 1.5f * s, 0.5f, 2.5f * s + 1.5f * c);
        Assert.True(Vector3.Distance(-reach, min) < 1e-5f, $"min {min}");
        Assert.True(Vector3.Distance(reach, max) < 1e-5f, $"max {max}");
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 0, 180, true)]
    [InlineData(30, 0, 0, false)]
    [InlineData(0, 30, 0, false)]
    [InlineData(0, 0, 30, false)]
    public void Only_a_box_on_the_world_axes_counts_as_axis_aligned(float x, float y, float z, bool aligned) =>
        Assert.Equal(aligned, Box(Vector3.Zero, new Vector3(x, y, z)).IsAxisAligned);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Aligned_boxes_laid_face_to_face_do_not_touch_until_they_press_in(int axis)
    {
        var a = Box(Vector3.Zero);
        var step = axis == 0 ? Vector3.UnitX * 2 : axis == 1 ? Vector3.UnitY * 4 : Vector3.UnitZ * 6;
        Assert.False(OrientedBox.AlignedOverlap(a, Box(step)));
        Assert.True(OrientedBox.AlignedOverlap(a, Box(step * 0.999f)));
        // Apart along this axis alone, however much they share on the other two.
        Assert.False(OrientedBox.AlignedOverlap(a, Box(step * 1.5f)));
        Assert.False(a.Overlaps(Box(step)));
        Assert.True(a.Overlaps(Box(step * 0.999f)));
    }

    /// <summary>A cube turned 45° about <paramref name="turnAxis"/>, resting its edge on a face of an upright cube.</summary>
    [Theory]
    [InlineData(2, 0)] // turned about z, resting against x
    [InlineData(2, 1)] // turned about z, resting against y
    [InlineData(0, 2)] // turned about x, resting against z
    [InlineData(1, 0)] // turned about y, resting against x
    public void A_turned_box_resting_its_edge_on_a_face_touches_only_once_it_presses_in(int turnAxis, int towards)
    {
        var cube = new Vector3(1, 1, 1);
        var upright = OrientedBox.FromLocal(Matrix4x4.Identity, Vector3.Zero, cube);
        var turn = turnAxis == 0 ? Matrix4x4.CreateRotationX(MathF.PI / 4) : turnAxis == 1 ? Matrix4x4.CreateRotationY(MathF.PI / 4) : Matrix4x4.CreateRotationZ(MathF.PI / 4);
        var dir = towards == 0 ? Vector3.UnitX : towards == 1 ? Vector3.UnitY : Vector3.UnitZ;
        // Half a unit for the upright cube, half a diagonal for the turned one.
        float touching = 0.5f + MathF.Sqrt(2f) / 2f;
        OrientedBox Turned(float distance) => OrientedBox.FromLocal(turn * Matrix4x4.CreateTranslation(dir * distance), Vector3.Zero, cube);

        // Each order: the separating face is first the upright cube's, then the turned cube's.
        Assert.False(upright.Overlaps(Turned(touching)));
        Assert.False(Turned(touching).Overlaps(upright));
        Assert.True(upright.Overlaps(Turned(touching - 1e-3f)));
        Assert.True(Turned(touching - 1e-3f).Overlaps(upright));
    }

    [Theory]
    [InlineData(1, 0, 0, 9f)]
    [InlineData(-1, 0, 0, 9f)]
    [InlineData(0, 1, 0, 8f)]
    [InlineData(0, -1, 0, 8f)]
    [InlineData(0, 0, 1, 7f)]
    [InlineData(0, 0, -1, 7f)]
    public void A_ray_from_outside_meets_the_box_at_its_near_face(float x, float y, float z, float expected)
    {
        var from = new Vector3(x, y, z) * 10f;
        Assert.True(Box(Vector3.Zero).Raycast(new Ray(from, -Vector3.Normalize(from)), out float distance));
        Assert.Equal(expected, distance, 4);

        // The same box turned a quarter about y: its z half (3) now lies along x and its x half (1) along z.
        var turned = Box(Vector3.Zero, new Vector3(0, 90, 0));
        Assert.True(turned.Raycast(new Ray(from, -Vector3.Normalize(from)), out float turnedDistance));
        float expectedTurned = x != 0 ? 7f : z != 0 ? 9f : 8f;
        Assert.Equal(expectedTurned, turnedDistance, 4);
    }

    [Fact]
    public void A_ray_from_inside_pointing_away_or_passing_beside_misses()
    {
        var box = Box(Vector3.Zero);
        Assert.False(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
        Assert.False(box.Raycast(new Ray(new Vector3(5, 0, 0), Vector3.UnitX), out _));
        // Parallel to the x faces, one just outside the y slab: it never enters.
        Assert.False(box.Raycast(new Ray(new Vector3(-5, 2.01f, 0), Vector3.UnitX), out _));
        Assert.True(box.Raycast(new Ray(new Vector3(-5, 1.99f, 0), Vector3.UnitX), out float d));
        Assert.Equal(4f, d, 4);
        // Slanting in: it enters through the x face at (−1, 0.5, 0).
        var slant = Vector3.Normalize(new Vector3(4, 0.5f, 0));
        Assert.True(box.Raycast(new Ray(new Vector3(-5, 0, 0), slant), out float slanted));
        Assert.Equal(new Vector2(4, 0.5f).Length(), slanted, 4);
    }
}
