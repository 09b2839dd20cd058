using System.Numerics;
using Raylib_cs;
using Vantrel.Engine;
using Camera = Vantrel.Engine.Camera;
using EngineColor = Vantrel.Engine.Color;
using Material = Raylib_cs.Material;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// Draws each camera of a scene into its viewport: clear to the camera's colour, the meshes of active
/// objects, then the line sets drawn for that camera this frame. Needs an open raylib window and must be
/// called between BeginDrawing/BeginTextureMode and their end, on the thread that opened the window.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Lines are pulled this fraction of their distance towards the eye, so they win against the surface they lie on.</summary>
    public const float LineDepthBias = 1e-3f;

    /// <summary>Towards the light, in camera space (x right, y up, z forward): above, left and behind the viewer.</summary>
    private static readonly Vector3 CameraSpaceLight = Vector3.Normalize(new Vector3(-0.35f, 0.45f, -1f));

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuResources resources = new();
    private Shader meshShader;
    private Shader lineShader;
    private Material meshMaterial;
    private Material lineMaterial;
    private readonly int litLocation;
    private readonly int lightLocation;
    private readonly int lightFacingLocation;
    private readonly int viewportLocation;
    private readonly int widthLocation;
    private readonly int nearLocation;
    private readonly int biasLocation;
    private readonly int farDepthLocation;

    public SceneRenderer()
    {
        meshShader = Raylib.LoadShaderFromMemory(Shaders.MeshVertex, Shaders.MeshFragment);
        lineShader = Raylib.LoadShaderFromMemory(Shaders.LineVertex, Shaders.LineFragment);
        if (!Raylib.IsShaderValid(meshShader) || !Raylib.IsShaderValid(lineShader))
        {
            throw new InvalidOperationException("the GPU rejected the renderer's shaders (OpenGL 3.3 is needed)");
        }
        litLocation = Raylib.GetShaderLocation(meshShader, "lit");
        lightLocation = Raylib.GetShaderLocation(meshShader, "lightDirection");
        lightFacingLocation = Raylib.GetShaderLocation(meshShader, "lightFacing");
        viewportLocation = Raylib.GetShaderLocation(lineShader, "viewportSize");
        widthLocation = Raylib.GetShaderLocation(lineShader, "lineWidth");
        nearLocation = Raylib.GetShaderLocation(lineShader, "nearPlane");
        biasLocation = Raylib.GetShaderLocation(lineShader, "depthBias");
        farDepthLocation = Raylib.GetShaderLocation(lineShader, "farDepth");
        meshMaterial = Raylib.LoadMaterialDefault();
        meshMaterial.Shader = meshShader;
        lineMaterial = Raylib.LoadMaterialDefault();
        lineMaterial.Shader = lineShader;
    }

    public GpuResources Resources => resources;

    /// <summary>Whether line sets are drawn; off only to measure what they cost.</summary>
    public bool DrawLineSets { get; set; } = true;

    /// <summary>Draws every active camera of the scene into a target of this size (pixels).</summary>
    public void Draw(Scene scene, int targetWidth, int targetHeight)
    {
        resources.Collect(scene);
        var target = new PixelRect(0, 0, targetWidth, targetHeight);
        foreach (var obj in scene.Objects)
        {
            if (!obj.activeInHierarchy)
            {
                continue;
            }
            foreach (var camera in obj.GetComponents<Camera>())
            {
                var viewport = camera.pixelRect;
                var visible = Intersect(viewport, target);
                // A view squeezed below one pixel is not drawn (its aspect would divide by zero).
                if (viewport.width >= 1 && viewport.height >= 1 && visible.width >= 1 && visible.height >= 1)
                {
                    DrawCamera(scene, camera, viewport, visible);
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        // Back to raylib's 2D setup for the UI: the whole target, top-left origin.
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, targetWidth, targetHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawCamera(Scene scene, Camera camera, PixelRect viewport, PixelRect visible)
    {
        Rlgl.DrawRenderBatchActive();
        // OpenGL's viewport and scissor boxes are bottom-left, like the engine's pixel rectangles.
        Rlgl.Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(visible.x, visible.y, visible.width, visible.height);
        var background = camera.backgroundColor.ToColor32();
        Rlgl.ClearColor(background.r, background.g, background.b, 255);
        Rlgl.ClearScreenBuffers();

        var view = ViewMatrices.View(camera);
        var projection = ViewMatrices.Projection(camera, viewport);
        Rlgl.SetMatrixProjection(ViewMatrices.ToRaylib(projection));
        Rlgl.SetMatrixModelView(ViewMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Front faces run clockwise on screen; OpenGL calls counter-clockwise "front", so that side is culled.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        var light = Vector3.Transform(CameraSpaceLight, camera.transform.rotation);
        Raylib.SetShaderValue(meshShader, lightLocation, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(meshShader, lightFacingLocation, -CameraSpaceLight.Z, ShaderUniformDataType.Float);
        var viewToClip = view * projection;
        DrawMeshes(scene, viewToClip);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(lineShader, viewportLocation, new Vector2(viewport.width, viewport.height), ShaderUniformDataType.Vec2);
        var (near, far) = ViewMatrices.ClipPlanes(camera);
        Raylib.SetShaderValue(lineShader, nearLocation, near, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lineShader, farDepthLocation, (far + near) / (far - near), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lineShader, biasLocation, LineDepthBias, ShaderUniformDataType.Float);
        if (DrawLineSets)
        {
            DrawLines(camera, viewToClip, viewport);
        }
        Rlgl.EnableDepthMask();
    }

    private unsafe void DrawMeshes(Scene scene, Matrix4x4 worldToClip)
    {
        int defaultTexture = (int)Rlgl.GetTextureIdDefault();
        foreach (var obj in scene.Objects)
        {
            var filter = obj.GetComponent<MeshFilter>();
            var renderer = obj.GetComponent<MeshRenderer>();
            if (filter?.mesh is not { } mesh || renderer is not { enabled: true } || mesh.triangles.Length == 0 || !obj.activeInHierarchy)
            {
                continue;
            }
            var gpu = resources.GetMesh(mesh);
            var toWorld = obj.transform.localToWorldMatrix;
            // What lies wholly outside the view is not sent: most pieces are off screen at most zooms.
            if (gpu.Parts.Count == 0 || gpu.Bounds.IsOutside(toWorld * worldToClip, 0))
            {
                continue;
            }
            var material = renderer.sharedMaterial;
            var color = material?.color ?? new EngineColor(0.8f, 0.8f, 0.8f);
            var texture = new Raylib_cs.Texture2D { Id = (uint)defaultTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (material?.mainTexture is { } source && resources.GetTexture(source).Texture is { Id: not 0 } uploaded)
            {
                texture = uploaded;
            }
            ref var map = ref meshMaterial.Maps[(int)MaterialMapIndex.Albedo];
            map.Color = ToRaylib(color);
            map.Texture = texture;
            Raylib.SetShaderValue(meshShader, litLocation, gpu.Lit ? 1f : 0f, ShaderUniformDataType.Float);
            var model = ViewMatrices.ToRaylib(toWorld);
            foreach (var part in gpu.Parts)
            {
                Raylib.DrawMesh(part, meshMaterial, model);
            }
        }
    }

    private unsafe void DrawLines(Camera camera, Matrix4x4 worldToClip, PixelRect viewport)
    {
        float halfView = Math.Max(1, Math.Min(viewport.width, viewport.height) / 2f);
        foreach (var (line, lineCamera) in Lines.DrawnThisFrame)
        {
            if (!ReferenceEquals(lineCamera, camera) || line.IsDestroyed || line.points.Count < 2 || !(line.width > 0))
            {
                continue;
            }
            var gpu = resources.GetLines(line);
            var toWorld = line.LocalToWorld;
            // A segment just outside the view still shows half its width inside it.
            if (gpu.Bounds.IsOutside(toWorld * worldToClip, (line.width + 2) / halfView))
            {
                continue;
            }
            lineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(line.color.r, line.color.g, line.color.b, (byte)255);
            Raylib.SetShaderValue(lineShader, widthLocation, line.width, ShaderUniformDataType.Float);
            var model = ViewMatrices.ToRaylib(toWorld);
            foreach (var part in gpu.Parts)
            {
                Raylib.DrawMesh(part, lineMaterial, model);
            }
        }
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var c32 = c.ToColor32();
        return new Raylib_cs.Color(c32.r, c32.g, c32.b, (byte)255);
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public unsafe void Dispose()
    {
        resources.Dispose();
        Raylib.UnloadShader(meshShader);
        Raylib.UnloadShader(lineShader);
        Raylib.MemFree(meshMaterial.Maps);
        Raylib.MemFree(lineMaterial.Maps);
        meshShader = default;
        lineShader = default;
    }
}
