using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Desktop.Tests;

/// <summary>
/// Scenes built in code the way the viewer lays them out: a model camera on the left half looking at a cube
/// around the origin, a pattern camera on the right half looking down at paper and one flat piece near
/// x = 10000, with line sets on both.
/// </summary>
internal static class TestScenes
{
    public static readonly Color ModelColour = new(0.78f, 0.80f, 0.84f);
    public static readonly Color PieceColour = new(0.20f, 0.45f, 0.90f);
    public static readonly Color PaperColour = new(0.93f, 0.93f, 0.92f);
    public static readonly Color ModelBackground = new(0.10f, 0.30f, 0.10f);
    public static readonly Color PatternBackground = new(0.30f, 0.10f, 0.10f);

    public const float CubeHalf = 100;

    /// <summary>Loads a fresh scene made by <paramref name="build"/>.</summary>
    public static Scene Load(Action<Scene> build)
    {
        SceneManager.Register("DesktopTest", build);
        SceneManager.LoadScene("DesktopTest");
        return SceneManager.ActiveScene;
    }

    public static Camera ModelCamera(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.rect = new Rect(0, 0, 0.5f, 1);
        camera.transform.position = new Vector3(0, 0, -600);
        camera.backgroundColor = ModelBackground;
        return camera;
    }

    public static Camera PatternCamera(Scene scene)
    {
        var camera = scene.CreateObject("UnfoldCamera").AddComponent<Camera>();
        camera.rect = new Rect(0.5f, 0, 0.5f, 1);
        camera.transform.position = new Vector3(10105, 135, 300);
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        camera.backgroundColor = PatternBackground;
        return camera;
    }

    /// <summary>The standard scene; returns the cube, the piece and their line sets.</summary>
    public static (SceneObject Cube, SceneObject Piece, LineSet CubeEdges, LineSet Outline) Standard(Scene scene)
    {
        var model = ModelCamera(scene);
        var pattern = PatternCamera(scene);

        var cube = MeshObject(scene, "Cube", DoubleSidedCube(CubeHalf), ModelColour);
        cube.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0);

        var shadow = MeshObject(scene, "PaperShadow", Quad(), new Color(0.1f, 0.1f, 0.12f));
        shadow.transform.position = new Vector3(10110, 140, -1.1f);
        shadow.transform.localScale = new Vector3(210, 270, 1);
        var paper = MeshObject(scene, "Paper", Quad(), PaperColour);
        paper.transform.position = new Vector3(10105, 135, -1);
        paper.transform.localScale = new Vector3(210, 270, 1);

        var piece = MeshObject(scene, "UnfoldMesh", FlatSquare(100), PieceColour);
        piece.transform.position = new Vector3(10055, 85, 0);

        var edges = new LineSet("cube edges", CubeEdgePoints(CubeHalf), 3) { color = new Color32(3, 3, 3, 255), drawTransform = cube };
        var outline = new LineSet("outline", SquareOutline(100), 2) { color = new Color32(3, 3, 3, 255), drawTransform = piece };
        var drawer = scene.CreateObject("Drawer").AddComponent<LineDrawer>();
        drawer.Draws.Add((edges, model));
        drawer.Draws.Add((outline, pattern));
        return (cube, piece, edges, outline);
    }

    public static SceneObject MeshObject(Scene scene, string name, Mesh mesh, Color colour)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<MeshFilter>().mesh = mesh;
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, colour);
        return obj;
    }

    /// <summary>Appends a triangle whose corners run clockwise when seen from the side <paramref name="facing"/> points to.</summary>
    public static void AddFront(List<Vector3> vertices, List<Vector3>? normals, Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
    {
        // With these numbers, cross(b − a, c − a) points towards the side from which a, b, c look clockwise.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0)
        {
            (b, c) = (c, b);
        }
        vertices.AddRange([a, b, c]);
        normals?.AddRange([facing, facing, facing]);
    }

    public static Mesh Build(List<Vector3> vertices, List<Vector3>? normals, List<Vector2>? uv = null)
    {
        var mesh = new Mesh { vertices = vertices.ToArray() };
        if (normals != null)
        {
            mesh.normals = normals.ToArray();
        }
        if (uv != null)
        {
            mesh.uv = uv.ToArray();
        }
        mesh.triangles = Enumerable.Range(0, vertices.Count).ToArray();
        return mesh;
    }

    /// <summary>A cube whose every face exists twice, facing out and facing in, as the folded pieces are.</summary>
    public static Mesh DoubleSidedCube(float h)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            Vector3 p00 = c - u * h - v * h, p10 = c + u * h - v * h, p11 = c + u * h + v * h, p01 = c - u * h + v * h;
            foreach (var facing in new[] { n, -n })
            {
                AddFront(vertices, normals, p00, p10, p11, facing);
                AddFront(vertices, normals, p00, p11, p01, facing);
            }
        }
        return Build(vertices, normals);
    }

    /// <summary>A unit square centred on its origin, facing +z (towards the pattern camera), without normals.</summary>
    public static Mesh Quad()
    {
        var vertices = new List<Vector3>();
        Vector3 a = new(-0.5f, -0.5f, 0), b = new(0.5f, -0.5f, 0), c = new(0.5f, 0.5f, 0), d = new(-0.5f, 0.5f, 0);
        AddFront(vertices, null, a, b, c, Vector3.UnitZ);
        AddFront(vertices, null, a, c, d, Vector3.UnitZ);
        return Build(vertices, null);
    }

    /// <summary>A flat square piece from (0, 0) to (side, side), facing +z, without normals.</summary>
    public static Mesh FlatSquare(float side)
    {
        var vertices = new List<Vector3>();
        Vector3 a = new(0, 0, 0), b = new(side, 0, 0), c = new(side, side, 0), d = new(0, side, 0);
        AddFront(vertices, null, a, b, c, Vector3.UnitZ);
        AddFront(vertices, null, a, c, d, Vector3.UnitZ);
        return Build(vertices, null);
    }

    public static List<Vector3> SquareOutline(float side)
    {
        Vector3 a = new(0, 0, 0), b = new(side, 0, 0), c = new(side, side, 0), d = new(0, side, 0);
        return [a, b, b, c, c, d, d, a];
    }

    public static List<Vector3> CubeEdgePoints(float h)
    {
        var points = new List<Vector3>();
        var corners = new List<Vector3>();
        foreach (var x in new[] { -h, h })
        {
            foreach (var y in new[] { -h, h })
            {
                foreach (var z in new[] { -h, h })
                {
                    corners.Add(new Vector3(x, y, z));
                }
            }
        }
        foreach (var p in corners)
        {
            foreach (var q in corners)
            {
                int same = (p.X == q.X ? 1 : 0) + (p.Y == q.Y ? 1 : 0) + (p.Z == q.Z ? 1 : 0);
                if (same == 2 && p.X + p.Y * 3 + p.Z * 9 < q.X + q.Y * 3 + q.Z * 9)
                {
                    points.Add(p);
                    points.Add(q);
                }
            }
        }
        return points;
    }
}

/// <summary>Draws its line sets every frame for their cameras, as the pattern viewport does for a workspace.</summary>
internal sealed class LineDrawer : Behaviour
{
    public readonly List<(LineSet Line, Camera Camera)> Draws = new();

    public override void Update()
    {
        foreach (var (line, camera) in Draws)
        {
            Lines.SetCamera(camera);
            line.Draw();
        }
    }
}
