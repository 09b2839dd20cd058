/*
 * Checks how a scene object's transform aims, turns and places points, including input that has no
 * usable direction. Tests that create scene objects call EngineScene.Fresh() first, then set or
 * turn the transform and compare its axes or points with values worked out by hand. The expected
 * axes fix the conventions: forward is +z, right is +x and up is +y before any turn, in a
 * left-handed world. Rotations are compared by the size of their dot product where the sign may
 * differ, because q and -q turn alike.
 */
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Engine;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// A NaN in either vector makes the distance NaN, the comparison false and the assertion fail,
    /// so no separate check is needed.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static bool IsUnitAndFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && MathF.Abs(q.Length() - 1) < 1e-4f;

    /// <summary>
    /// The rows cover three outcomes: an ordinary aim, an aim whose up vector is parallel, zero or
    /// NaN and needs a substitute, and a target too near or not a number, where there is nothing to
    /// face.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> LookAtCases => new()
    {
        // case, camera position, target, world up
        { "ordinary", new(300, 200, -500), Vector3.Zero, Vector3.UnitY },
        { "on its target", Vector3.Zero, Vector3.Zero, Vector3.UnitY },
        { "almost on its target", new(1e-8f, 0, 0), Vector3.Zero, Vector3.UnitY },
        { "looking down world up", new(0, 600, 0), Vector3.Zero, Vector3.UnitY },
        { "looking up world up", new(0, -600, 0), Vector3.Zero, Vector3.UnitY },
        { "up of zero length", new(0, 0, -600), Vector3.Zero, Vector3.Zero },
        { "target not a number", new(0, 0, -600), new(float.NaN, 0, 0), Vector3.UnitY },
        { "up not a number", new(10, 0, -600), Vector3.Zero, new(float.NaN, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(LookAtCases))]
    public void LookAt_never_produces_NaN_and_faces_its_target_when_it_can(string @case, Vector3 position, Vector3 target, Vector3 up)
    {
        EngineScene.Fresh();
        var camera = new SceneObject("Main Camera").transform;
        // A start whose right axis lies along the view to the pole, so the first fallback fails too.
        camera.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        // Taken after the starting turn is set, so the last branch compares with the value the
        // transform really held.
        var before = camera.rotation;
        camera.position = position;

        camera.LookAt(target, up);

        Assert.True(IsUnitAndFinite(camera.rotation), $"{@case}: {camera.rotation}");
        var toTarget = target - position;
        // Targets nearer than 1e-6 count as having no direction: the 1e-8 row and the camera on
        // its target go to the other branch, as does the NaN target. The row with a NaN up has a
        // good target and must still face it.
        if (float.IsFinite(toTarget.X) && toTarget.Length() >= 1e-6f)
        {
            AssertClose(Vector3.Normalize(toTarget), camera.forward);
            Assert.Equal(0f, Vector3.Dot(camera.right, camera.forward), 1e-4f);
            // Looking straight along world up leaves camera.up level, with Y near 0, hence the
            // small slack. Rows whose up vector is zero or not a number are let through, as they
            // define no upright.
            Assert.True(camera.up.Y >= -1e-4f || up.Y <= 0 || !float.IsFinite(up.X), $"{@case}: turned upside down");
        }
        else
        {
            Assert.Equal(before, camera.rotation);
        }
    }

    [Fact]
    public void LookAt_levels_the_camera_with_x_to_its_right_in_the_left_handed_world()
    {
        EngineScene.Fresh();
        var camera = new SceneObject("Main Camera").transform;
        camera.position = new Vector3(0, 0, -600);
        // Without an up argument the camera must still level itself against +y.
        camera.LookAt(Vector3.Zero);
        AssertClose(Vector3.UnitX, camera.right);
        AssertClose(Vector3.UnitY, camera.up);

        // From +x looking back at the origin, +z is on the right.
        camera.position = new Vector3(600, 0, 0);
        camera.LookAt(Vector3.Zero, Vector3.UnitY);
        AssertClose(-Vector3.UnitX, camera.forward);
        AssertClose(Vector3.UnitZ, camera.right);
        AssertClose(Vector3.UnitY, camera.up);
    }

    [Fact]
    public void A_diagonal_drag_turns_about_the_old_right_axis_first_then_the_old_up_axis()
    {
        EngineScene.Fresh();
        var camera = new SceneObject("Main Camera").transform;
        // A drag of (30, 20) pixels after halving: Euler angles (-delta.y, delta.x, 0).
        camera.Rotate(new Vector3(-20, 30, 0));

        // The view tilts up by 20° about the old right axis, then turns right by 30° about the old up axis.
        float c20 = MathF.Cos(20 * MathF.PI / 180), s20 = MathF.Sin(20 * MathF.PI / 180);
        float c30 = MathF.Cos(30 * MathF.PI / 180), s30 = MathF.Sin(30 * MathF.PI / 180);
        // Forward (0, 0, 1) tilts to (0, s20, c20), then the turn about y gives about (0.470,
        // 0.342, 0.814). The other order would give a height of c30 * s20, about 0.296, which is
        // 0.046 away and so clears the 0.04 limit below.
        AssertClose(new Vector3(c20 * s30, s20, c20 * c30), camera.forward);
        // The tilt leaves the right axis alone because it turns about it; only the 30° turn moves
        // it.
        AssertClose(new Vector3(c30, 0, -s30), camera.right);
        // The other order would tilt about the already turned right axis: forward (s30, c30 s20, c30 c20).
        Assert.True(MathF.Abs(camera.forward.Y - c30 * s20) > 0.04f);
    }

    [Theory]
    // Euler angles, expected forward: a positive x turn tilts the view down, a positive y turn turns it right.
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void Rotate_signs_follow_the_view(float x, float y, float z, float fx, float fy, float fz)
    {
        EngineScene.Fresh();
        var t = new SceneObject("turned").transform;
        t.Rotate(new Vector3(x, y, z));
        // The z row expects forward unchanged, since that turn is about the view itself.
        AssertClose(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void Euler_angles_read_back_the_rotation_they_make()
    {
        // The fixed seed repeats the same 200 rotations on each run with the same generator, so a
        // failure can be reproduced.
        var random = new Random(4);
        for (int i = 0; i < 200; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            var back = Transform.EulerRotation(Transform.EulerAngles(q));
            // The dot product is the cosine of half the angle between the rotations, so 0.9999
            // allows about 1.6° of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{q} read back as {back}");
        }
        AssertClose(new Vector3(10, 20, 30), Transform.EulerAngles(Transform.EulerRotation(new Vector3(10, 20, 30))), 1e-3f);
        // A turn of -10° reads back as 350°, so callers that want signed angles must convert them.
        AssertClose(new Vector3(350, 0, 0), Transform.EulerAngles(Transform.EulerRotation(new Vector3(-10, 0, 0))), 1e-3f);
        // Straight down: the y and z turns share an axis; the result still rebuilds the rotation.
        var down = Transform.EulerRotation(new Vector3(90, 40, 0));
        // The angles themselves may differ from (90, 40, 0), so only the rebuilt rotation is
        // compared.
        Assert.True(MathF.Abs(Quaternion.Dot(down, Transform.EulerRotation(Transform.EulerAngles(down)))) > 0.9999f);
    }

    [Fact]
    public void Rotations_that_are_not_unit_length_place_points_as_their_direction()
    {
        EngineScene.Fresh();
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var holder = new SceneObject("Line").transform;
        holder.position = new Vector3(10150, 40, 0);
        // Applied by the plain quaternion formula, this length of 3 would send +x to (-8, 9, 0)
        // instead of (0, 1, 0), so the length must be divided out.
        holder.rotation = quarter * 3f;

        // Near 10150 neighbouring floats are about 0.001 apart, wider than the tolerance, so x
        // must come out exactly.
        AssertClose(new Vector3(10150, 41, 0), holder.TransformPoint(Vector3.UnitX));
        Assert.True(IsUnitAndFinite(holder.rotation));

        // A zero quaternion has no direction to scale to, and the point must then be placed
        // unturned, one unit along +x.
        holder.rotation = new Quaternion(0, 0, 0, 0);
        AssertClose(new Vector3(10151, 40, 0), holder.TransformPoint(Vector3.UnitX));
        holder.Rotate(new Vector3(float.NaN, 0, 0));
        // A zero axis, like the NaN angle before it, gives no turn to apply; the stored rotation
        // must stay usable after both.
        holder.Rotate(Vector3.Zero, 45);
        Assert.True(IsUnitAndFinite(holder.rotation));
    }

    [Fact]
    public void World_placement_under_a_parent_reads_back_as_set()
    {
        EngineScene.Fresh();
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").transform;
        child.parent = parent;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        // World values are set after the parent is attached, so the setter has to undo the
        // parent's shift, turn and doubling: the offset from the parent is (-4, 2, 3) before the
        // turn and scale are taken out.
        child.position = new Vector3(1, 2, 3);
        child.rotation = turn;

        AssertClose(new Vector3(1, 2, 3), child.position);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, child.rotation)) > 0.99999f);
        // The child's own world position maps to its local origin, which also shows that setting
        // the rotation afterwards did not move it.
        AssertClose(Vector3.Zero, child.InverseTransformPoint(new Vector3(1, 2, 3)));
        // The child already hangs under this parent, so the assignment would close a loop and must
        // throw.
        Assert.Throws<InvalidOperationException>(() => parent.parent = child);
    }
}
