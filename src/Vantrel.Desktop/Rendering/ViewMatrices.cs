using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// The OpenGL matrices of an engine camera. Engine camera space is left-handed (x right, y up, z forward);
/// OpenGL's eye space looks down −z, so the view mirrors z. Screen x and y are unchanged by the mirror, so a
/// face whose corners run clockwise on screen is a front face (the renderer culls the other winding).
/// All matrices here are for row vectors, as in <see cref="System.Numerics"/>; raylib wants their transpose.
/// </summary>
internal static class ViewMatrices
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to OpenGL eye space.</summary>
    public static Matrix4x4 View(Camera camera) => camera.worldToCameraMatrix * MirrorZ;

    /// <summary>OpenGL's perspective projection (eye space looking down −z to clip space with depth −1..1).</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Projection(Camera camera, PixelRect viewport)
    {
        float aspect = viewport.height > 0 ? (float)viewport.width / viewport.height : 1f;
        var (near, far) = ClipPlanes(camera);
        return Projection(camera.fieldOfView, aspect, near, far);
    }

    /// <summary>The camera's near and far planes, guarded against values OpenGL cannot use.</summary>
    public static (float Near, float Far) ClipPlanes(Camera camera)
    {
        float near = camera.nearClipPlane > 1e-4f ? camera.nearClipPlane : 1e-4f;
        float far = camera.farClipPlane > near * 1.001f ? camera.farClipPlane : near * 1000f;
        return (near, far);
    }

    /// <summary>The pixel (bottom-left origin) at which a world point lands in the viewport, and its clip w.</summary>
    public static Vector3 ToViewportPixel(Vector3 world, Matrix4x4 view, Matrix4x4 projection, PixelRect viewport)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(viewport.x + (nx + 1) * 0.5f * viewport.width, viewport.y + (ny + 1) * 0.5f * viewport.height, clip.W);
    }

    /// <summary>A row-vector matrix as raylib's column-vector matrix.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
