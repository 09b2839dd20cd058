using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Engine;

public class CameraTests
{
    private static Camera MakeCamera(string name, Rect rect, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(name, typeof(Camera));
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        var camera = obj.GetComponent<Camera>()!;
        camera.rect = rect;
        return camera;
    }

    /// <summary>The pattern camera at its start: half a turn about x, over one page, in the right half.</summary>
    private static Camera PatternCamera() => MakeCamera("UnfoldCamera", new Rect(0.5f, 0, 0.5f, 1),
        new Vector3(10105, 135, 300), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));

    private static Camera ModelCamera() => MakeCamera("Main Camera", new Rect(0, 0, 0.5f, 1), new Vector3(0, 0, -600), Quaternion.Identity);

    [Fact]
    public void Pattern_camera_sees_world_x_to_the_right_and_world_y_downward()
    {
        EngineScene.Fresh();
        (Screen.width, Screen.height) = (1280, 720);
        var camera = PatternCamera();
        var view = camera.pixelRect;

        var corner = camera.WorldToScreenPoint(new Vector3(10000, 0, 0));
        var farCorner = camera.WorldToScreenPoint(new Vector3(10210, 270, 0));

        // Screen pixels count from the bottom-left: the grid's corner (10000, 0) is at the top-left of the view.
        Assert.True(corner.X < view.x + view.width / 2f && corner.Y > view.height / 2f, $"corner at {corner}");
        Assert.True(farCorner.X > view.x + view.width / 2f && farCorner.Y < view.height / 2f, $"far corner at {farCorner}");
        Assert.True(view.Contains(new Vector2(corner.X, corner.Y)) && corner.Z > 0);
        Assert.True(Vector3.Distance(Vector3.UnitX, camera.transform.right) < 1e-6f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, camera.transform.up) < 1e-6f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, camera.transform.forward) < 1e-6f);
    }

    [Theory]
    // screen width, height: the two halves of a landscape window share an edge without gap or overlap
    [InlineData(1280, 720)]
    [InlineData(1281, 721)]
    [InlineData(3, 1)]
    public void Viewport_halves_meet_exactly(int width, int height)
    {
        EngineScene.Fresh();
        (Screen.width, Screen.height) = (width, height);
        var model = ModelCamera().pixelRect;
        var pattern = PatternCamera().pixelRect;
        Assert.Equal((0, 0, height), (model.x, model.y, model.height));
        Assert.Equal(model.xMax, pattern.x);
        Assert.Equal(width, pattern.xMax);
    }

    [Fact]
    public void Screen_rays_start_at_the_camera_and_pass_through_the_pixel_they_were_made_for()
    {
        EngineScene.Fresh();
        (Screen.width, Screen.height) = (1280, 720);
        var random = new Random(9);
        foreach (var camera in new[] { ModelCamera(), PatternCamera() })
        {
            var view = camera.pixelRect;
            // The viewport's centre looks straight ahead; its bottom-left pixel lies down and to the left.
            var centre = camera.ScreenPointToRay(new Vector3(view.x + view.width / 2f, view.y + view.height / 2f, 0));
            Assert.True(Vector3.Distance(camera.transform.forward, centre.direction) < 1e-5f);
            Assert.Equal(camera.transform.position, centre.origin);
            var corner = camera.ScreenPointToRay(new Vector3(view.x, view.y, 0)).direction;
            Assert.True(Vector3.Dot(corner, camera.transform.right) < 0 && Vector3.Dot(corner, camera.transform.up) < 0);

            for (int i = 0; i < 50; i++)
            {
                var pixel = new Vector3(view.x + (float)random.NextDouble() * view.width, view.y + (float)random.NextDouble() * view.height, 0);
                var ray = camera.ScreenPointToRay(pixel);
                Assert.Equal(1f, ray.direction.Length(), 1e-5f);
                var seen = camera.WorldToScreenPoint(ray.GetPoint(250));
                Assert.True(MathF.Abs(seen.X - pixel.X) < 0.01f && MathF.Abs(seen.Y - pixel.Y) < 0.01f, $"{pixel} came back as {seen}");
            }
        }
    }

    [Fact]
    public void Projection_matrices_draw_the_picture_that_screen_points_describe()
    {
        EngineScene.Fresh();
        (Screen.width, Screen.height) = (1280, 720);
        var random = new Random(1);
        foreach (var camera in new[] { ModelCamera(), PatternCamera() })
        {
            var view = camera.pixelRect;
            for (int i = 0; i < 50; i++)
            {
                var ray = camera.ScreenPointToRay(new Vector3(view.x + (float)random.NextDouble() * view.width, view.y + (float)random.NextDouble() * view.height, 0));
                // Not right at the near plane: near 10000 a float carries only about a thousandth of a unit.
                var world = ray.GetPoint(50 + (float)random.NextDouble() * 500);
                var clip = Vector4.Transform(new Vector4(world, 1), camera.worldToClipMatrix);
                var expected = camera.WorldToScreenPoint(world);
                float px = view.x + (clip.X / clip.W + 1) / 2 * view.width;
                float py = view.y + (clip.Y / clip.W + 1) / 2 * view.height;
                Assert.True(MathF.Abs(px - expected.X) < 0.05f && MathF.Abs(py - expected.Y) < 0.05f, $"({px}, {py}) against {expected}");
                Assert.Equal(expected.Z, clip.W, 1e-2f);
            }
            // Depth runs from -1 on the near plane to 1 on the far plane.
            var near = Vector4.Transform(new Vector4(camera.transform.position + camera.transform.forward * camera.nearClipPlane, 1), camera.worldToClipMatrix);
            var far = Vector4.Transform(new Vector4(camera.transform.position + camera.transform.forward * camera.farClipPlane, 1), camera.worldToClipMatrix);
            Assert.Equal(-1f, near.Z / near.W, 1e-3f);
            Assert.Equal(1f, far.Z / far.W, 1e-3f);
        }
    }

    [Fact]
    public void A_viewport_of_no_size_still_gives_finite_rays()
    {
        EngineScene.Fresh();
        (Screen.width, Screen.height) = (0, 0);
        var ray = ModelCamera().ScreenPointToRay(Vector3.Zero);
        Assert.True(float.IsFinite(ray.direction.X) && float.IsFinite(ray.direction.Y) && float.IsFinite(ray.direction.Z));
        (Screen.width, Screen.height) = (1280, 720);
    }
}
