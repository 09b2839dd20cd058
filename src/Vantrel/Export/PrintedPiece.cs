using System.Numerics;
using Vantrel.Engine;
using Vantrel.Workspace;

namespace Vantrel.Export;

/// <summary>A segment on the paper, in millimetres.</summary>
internal readonly record struct Segment(Vector2 A, Vector2 B);

/// <summary>
/// One built piece as it lies on the paper, in layout coordinates: millimetres from the sheet grid's corner,
/// x to the right and y downwards as the pattern view shows them. Taken from the piece's scene objects and
/// line sets, so the print shows exactly what the view shows.
/// </summary>
internal sealed class PrintedPiece
{
    /// <summary>Three corners per triangle of the flat piece, with the texture coordinate of each.</summary>
    public required Vector2[] Corners { get; init; }

    public required Vector2[] TexCoords { get; init; }

    /// <summary>Three corners per tab triangle.</summary>
    public required Vector2[] TabCorners { get; init; }

    public required Segment[] Cut { get; init; }

    public required Segment[] Mountain { get; init; }

    public required Segment[] Valley { get; init; }

    /// <summary>The piece's own colour and texture, as the pattern view shows it when textures are on.</summary>
    public Material? Look { get; init; }

    /// <summary>Maps the piece's own flat coordinates onto the paper.</summary>
    public required Matrix4x4 FlatToWorld { get; init; }

    /// <summary>Smallest and largest layout coordinates of everything drawn for the piece.</summary>
    public Vector2 Min { get; init; }

    public Vector2 Max { get; init; }

    public Vector2 ToLayout(Vector2 flat) => ToLayout(Vector3.Transform(new Vector3(flat, 0), FlatToWorld));

    public static Vector2 ToLayout(Vector3 world) => new(world.X - PaperSpace.PatternOffsetX, world.Y);

    public bool Touches(Vector2 min, Vector2 max) => Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y;

    /// <summary>The pieces of a built workspace, in its order.</summary>
    public static List<PrintedPiece> Collect(CostumeWorkspace workspace)
    {
        var pieces = new List<PrintedPiece>(workspace.Patterns.Count);
        foreach (var pattern in workspace.Patterns)
        {
            pieces.Add(FromPattern(pattern));
        }
        return pieces;
    }

    private static PrintedPiece FromPattern(Pattern pattern)
    {
        var flatToWorld = pattern.patternMesh?.transform.localToWorldMatrix ?? Matrix4x4.Identity;
        var (corners, uvs) = MeshCorners(pattern.patternMesh, flatToWorld, withTexCoords: true);
        var tabToWorld = pattern.tabMesh?.transform.localToWorldMatrix ?? Matrix4x4.Identity;
        var (tabs, _) = MeshCorners(pattern.tabMesh, tabToWorld, withTexCoords: false);
        var cut = Segments(pattern.patternExteriors);
        var mountain = Segments(pattern.patternMountains);
        var valley = Segments(pattern.patternValleys);

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var ends = cut.Concat(mountain).Concat(valley).SelectMany(s => new[] { s.A, s.B });
        foreach (var p in corners.Concat(tabs).Concat(ends))
        {
            // A point that is not a finite number is drawn nowhere, so it must not stretch the bounds.
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return new PrintedPiece
        {
            Corners = corners,
            TexCoords = uvs,
            TabCorners = tabs,
            Cut = cut,
            Mountain = mountain,
            Valley = valley,
            Look = pattern.patternMaterial,
            FlatToWorld = flatToWorld,
            Min = min,
            Max = max,
        };
    }

    /// <summary>The corners of every triangle of the object's mesh, on the paper, in triangle-list order.</summary>
    private static (Vector2[] Corners, Vector2[] TexCoords) MeshCorners(SceneObject? obj, Matrix4x4 toWorld, bool withTexCoords)
    {
        var mesh = obj?.GetComponent<MeshFilter>()?.mesh;
        if (mesh == null)
        {
            return ([], []);
        }
        var vertices = mesh.vertices;
        var uv = mesh.uv;
        var triangles = mesh.triangles;
        var corners = new Vector2[triangles.Length];
        var texCoords = withTexCoords ? new Vector2[triangles.Length] : [];
        for (int i = 0; i < triangles.Length; i++)
        {
            int v = triangles[i];
            corners[i] = ToLayout(Vector3.Transform(vertices[v], toWorld));
            if (withTexCoords)
            {
                texCoords[i] = v < uv.Length ? uv[v] : Vector2.Zero;
            }
        }
        return (corners, texCoords);
    }

    private static Segment[] Segments(LineSet? line)
    {
        if (line == null || line.IsDestroyed)
        {
            return [];
        }
        var toWorld = line.LocalToWorld;
        var points = line.points;
        var segments = new Segment[points.Count / 2];
        for (int j = 0; j < segments.Length; j++)
        {
            segments[j] = new Segment(
                ToLayout(Vector3.Transform(points[2 * j], toWorld)),
                ToLayout(Vector3.Transform(points[2 * j + 1], toWorld)));
        }
        return segments;
    }
}
