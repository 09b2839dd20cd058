using System.Numerics;

namespace Vantrel.SampleMaker;

/// <summary>
/// A folded model with its unfolding, in neutral form: what both writers need and nothing of either format.
/// Lengths are millimetres, in the model and on the page alike, so every flat triangle is a true-length copy
/// of its folded triangle.
/// </summary>
/// <remarks>
/// Winding: the corners of every face and triangle are stored so that cross(P2 - P0, P1 - P0) points out of
/// the model, and every flat triangle runs clockwise (x right, y up), so its outline has the piece on the
/// right of every edge and a tab drawn on the left of an edge lies outside the piece.
/// </remarks>
public sealed class SampleModel
{
    public required string Name { get; init; }
    public required string Description { get; init; }
    public required PageSetup Page { get; init; }

    /// <summary>Fold lines are drawn where the faces meet at a dihedral angle below this, in degrees.</summary>
    public required int EdgeThreshold { get; init; }

    public required IReadOnlyList<Vector3> Vertices { get; init; }
    public required IReadOnlyList<SampleFace> Faces { get; init; }

    /// <summary>The faces' fan triangles, in face order: face f gives (c0, ci+1, ci+2) for i = 0 .. n - 3.</summary>
    public required IReadOnlyList<SampleTriangle> Triangles { get; init; }

    /// <summary>Three per triangle: entry 3t + s is the side of triangle t from corner s to corner (s + 1) mod 3.</summary>
    public required IReadOnlyList<SampleEdge> Edges { get; init; }

    /// <summary>Three per triangle, in the coordinates of the triangle's piece (add the piece's placement).</summary>
    public required IReadOnlyList<Vector2> Flat { get; init; }

    public required IReadOnlyList<SamplePiece> Pieces { get; init; }
    public required IReadOnlyList<SampleMaterial> Materials { get; init; }

    /// <summary>Sheets used by the layout, laid out in a grid of this many columns.</summary>
    public required int SheetCount { get; init; }
    public required int SheetColumns { get; init; }

    public Vector3 Position(int triangle, int corner) => Vertices[Triangles[triangle].Corner(corner)];
    public Vector2 FlatPosition(int triangle, int corner) => Flat[3 * triangle + corner];
}

/// <summary>One planar, convex polygon of the folded model.</summary>
public sealed class SampleFace
{
    /// <summary>Vertex indices, wound as the model's remarks say.</summary>
    public required int[] Corners { get; init; }
    public required Vector2[] TexCoords { get; init; }
    public required int Material { get; init; }
    public required int Piece { get; init; }
    public required Vector3 Normal { get; init; }
    public required int FirstTriangle { get; init; }

    /// <summary>Side i (corner i to corner i + 1) as an index into <see cref="SampleModel.Edges"/>.</summary>
    public required int[] Sides { get; init; }
}

public readonly record struct SampleTriangle(int A, int B, int C, Vector2 UvA, Vector2 UvB, Vector2 UvC,
    Vector3 Normal, int Material, int Face, int Piece)
{
    public int Corner(int k) => k switch { 0 => A, 1 => B, 2 => C, _ => throw new ArgumentOutOfRangeException(nameof(k)) };
    public Vector2 TexCoord(int k) => k switch { 0 => UvA, 1 => UvB, 2 => UvC, _ => throw new ArgumentOutOfRangeException(nameof(k)) };
}

/// <summary>One side of one triangle: the edge record both formats carry, plus the side it is joined to.</summary>
public readonly record struct SampleEdge
{
    public int TriangleIndex { get; init; }

    /// <summary>0: mountain fold, 1: valley fold.</summary>
    public int EdgeType { get; init; }
    public float LeftAngle { get; init; }
    public float RightAngle { get; init; }
    public float EdgeSize { get; init; }

    /// <summary>Cosine of the angle between the two faces' normals; -1 on a side that has no neighbour.</summary>
    public float EdgeAngle { get; init; }
    public int HasTab { get; init; }
    public int IsExterior { get; init; }
    public int SharedEdgeId { get; init; }
    public int UniqueEdgeId { get; init; }

    /// <summary>Index (3t + s) of the side on the other face, or -1 on the model's open border.</summary>
    public int Partner { get; init; }

    /// <summary>True for a side that lies inside one face (a diagonal of its fan).</summary>
    public bool IsDiagonal { get; init; }
}

public sealed class SamplePiece
{
    public required string Name { get; init; }

    /// <summary>The piece's triangles, in walk order (faces in unfolding order, each face's triangles together).</summary>
    public required int[] Triangles { get; init; }

    /// <summary>The piece's faces, in unfolding order.</summary>
    public required int[] Faces { get; init; }

    /// <summary>Where the piece's own origin lies on the layout, which starts at the first sheet's corner.</summary>
    public required Vector2 Placement { get; init; }

    /// <summary>Size of the piece with its tabs; its own coordinates run from (0, 0) to this.</summary>
    public required Vector2 Size { get; init; }
    public required int Sheet { get; init; }
}

public sealed class SampleMaterial
{
    public required string Name { get; init; }

    /// <summary>Red, green, blue, alpha, 0 to 1.</summary>
    public required Vector4 Color { get; init; }
    public SampleImage? Texture { get; init; }
}

/// <summary>An opaque image, 3 bytes per pixel, top row first: texture coordinate v = 0 is the top row.</summary>
public sealed class SampleImage
{
    public SampleImage(int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
        {
            throw new ArgumentException("pixel bytes do not match the image size", nameof(rgb));
        }
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }
}

/// <summary>
/// A paper size in millimetres. The viewer tiles sheets by their printable areas, taking the left margin on
/// both sides and the top margin at top and bottom, so only symmetric margins are offered.
/// </summary>
public readonly record struct PageSetup(string Name, int Width, int Height, int HorizontalMargin, int VerticalMargin)
{
    public static PageSetup A4 { get; } = new("A4", 210, 297, 10, 10);
    public static PageSetup A3 { get; } = new("A3", 297, 420, 10, 10);
    public static PageSetup Letter { get; } = new("Letter", 216, 279, 13, 13);

    public int PrintableWidth => Width - 2 * HorizontalMargin;
    public int PrintableHeight => Height - 2 * VerticalMargin;
}
