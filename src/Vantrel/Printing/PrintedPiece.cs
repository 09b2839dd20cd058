using System.Numerics;
using Vantrel.Engine;
using Vantrel.Geometry;
using Vantrel.Layout;
using Vantrel.Workspace;

namespace Vantrel.Printing;


/// <summary>
/// One built piece as it prints, in the print plane: its layout on the paper (millimetres from the sheet grid's
/// corner, x to the right and y downwards as the pattern view shows them) taken through its
/// <see cref="PrintPlacement"/>. Taken from the piece's layout, which the pattern view's meshes and line sets are
/// made from, so the print shows exactly what the view shows; in the document's own layout the placement is the
/// identity and the print plane is the layout.
/// </summary>
internal sealed partial record PrintedPiece
{
    /// <summary>Three corners per triangle of the flat piece, with the texture coordinate of each.</summary>
    public required Vector2[] Corners { get; init; }

    public required Vector2[] TexCoords { get; init; }

    /// <summary>Three corners per tab triangle.</summary>
    public required Vector2[] TabCorners { get; init; }

    public required PaperSegment[] Cut { get; init; }

    public required PaperSegment[] Mountain { get; init; }

    public required PaperSegment[] Valley { get; init; }

    /// <summary>
    /// The piece's layout, which numbers it, knows where its number stands and gives the cutters' files its outline
    /// and whole folds; null for a piece without one.
    /// </summary>
    public PieceLayout? Layout { get; init; }

    /// <summary>The piece's own colour and texture, as the pattern view shows it when textures are on.</summary>
    public Material? Look { get; init; }

    /// <summary>Maps the piece's own flat coordinates onto the paper.</summary>
    public required Matrix4x4 FlatToWorld { get; init; }

    /// <summary>How the piece's layout is taken into the print plane.</summary>
    public PrintPlacement Placement { get; init; } = PrintPlacement.Identity;

    /// <summary>Smallest and largest print-plane coordinates of everything drawn for the piece.</summary>
    public Vector2 Min { get; init; }

    public Vector2 Max { get; init; }

    public Vector2 ToLayout(Vector2 flat) => PieceLayout.WorldToPaper(Vector3.Transform(new Vector3(flat, 0), FlatToWorld));

    /// <summary>A point of the piece's own flat coordinates in the print plane.</summary>
    public Vector2 ToPrint(Vector2 flat) => Placement.Apply(ToLayout(flat));

    /// <summary>
    /// The piece's cutting outline, its layout's, taken into the print plane: its outlines, holes and slits, what a
    /// seam allowance is measured from. Built for foam a piece has no tabs and so scales exactly: this is the
    /// outline the print draws at any scale and turn. Empty for a piece without a layout.
    /// </summary>
    public PaperPath[] OutlinePaths() => Layout is { } layout ? layout.Outline.Paths.Select(Placement.Map).ToArray() : [];

    /// <summary>Whether the piece has anything to print.</summary>
    public bool HasBounds => Min.X <= Max.X && Min.Y <= Max.Y;

    /// <summary>The same piece taken into the print plane through <paramref name="placement"/>.</summary>
    public PrintedPiece Placed(PrintPlacement placement) => Layout is { } layout ? FromLayout(layout, Look, placement) : this;

    public bool Touches(Vector2 min, Vector2 max) => Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y;

    /// <summary>Whether the layout point lies on one of the piece's triangles (its edges count).</summary>
    public bool Holds(Vector2 p)
    {
        if (!(p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y))
        {
            return false;
        }
        for (int i = 0; i + 2 < Corners.Length; i += 3)
        {
            float d1 = PageGeometry.Winding(Corners[i], Corners[i + 1], p);
            float d2 = PageGeometry.Winding(Corners[i + 1], Corners[i + 2], p);
            float d3 = PageGeometry.Winding(Corners[i + 2], Corners[i], p);
            if (!((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0)) && PageGeometry.Winding(Corners[i], Corners[i + 1], Corners[i + 2]) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The pieces of a built workspace, in its order; a piece without a layout, or not among <paramref name="chosen"/>
    /// (by number, null for every piece), prints nothing.
    /// </summary>
    public static List<PrintedPiece> Collect(CostumeWorkspace workspace, IReadOnlySet<int>? chosen = null)
    {
        var pieces = new List<PrintedPiece>(workspace.Patterns.Count);
        foreach (var pattern in workspace.Patterns)
        {
            pieces.Add(pattern.Layout is { } layout && (chosen == null || chosen.Contains(layout.Number)) ? FromLayout(layout, pattern.patternMaterial, PrintPlacement.Identity) : Empty(pattern.patternMaterial));
        }
        return pieces;
    }

    private static PrintedPiece FromLayout(PieceLayout layout, Material? look, PrintPlacement placement)
    {
        // Triangles are printed in the order and winding the flat mesh draws them: corners 0, 2, 1.
        var paper = layout.PaperCorners;
        var uv = layout.TexCoords;
        var corners = new Vector2[3 * layout.TriangleCount];
        var texCoords = new Vector2[corners.Length];
        for (int i = 0; i < corners.Length; i += 3)
        {
            (corners[i], corners[i + 1], corners[i + 2]) = (placement.Apply(paper[i]), placement.Apply(paper[i + 2]), placement.Apply(paper[i + 1]));
            (texCoords[i], texCoords[i + 1], texCoords[i + 2]) = (Uv(uv, i), Uv(uv, i + 2), Uv(uv, i + 1));
        }
        // A piece cut face down shows its back: its folds are dashed anew, each seen the other way round.
        var (mountain, valley) = placement.Mirrored
            ? FoldDashes(layout, placement)
            : (Segments(layout.MountainDashes, placement), Segments(layout.ValleyDashes, placement));
        var piece = placement.KeepsSize
            ? new PrintedPiece
            {
                Corners = corners,
                TexCoords = texCoords,
                TabCorners = Map(layout.PaperTabCorners, placement),
                Cut = Segments(layout.Cut, placement),
                Mountain = mountain,
                Valley = valley,
                Layout = layout,
                Look = look,
                FlatToWorld = layout.Placement.FlatToWorld,
                Placement = placement,
            }
            : Scaled(layout, look, placement, corners, texCoords);
        if (placement.IsIdentity)
        {
            return piece with { Min = layout.PaperMin, Max = layout.PaperMax };
        }
        var (min, max) = Bounds(piece);
        return piece with { Min = min, Max = max };
    }

    private static Vector2[] Map(ReadOnlySpan<Vector2> points, PrintPlacement placement)
    {
        var result = new Vector2[points.Length];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = placement.Apply(points[i]);
        }
        return result;
    }

    private static Vector2 Uv(ReadOnlySpan<Vector2> uv, int i) => i < uv.Length ? uv[i] : Vector2.Zero;

    /// <summary>A piece that prints nothing: one without a layout, or one left off the paper.</summary>
    internal static PrintedPiece Empty(Material? look) => new()
    {
        Corners = [],
        TexCoords = [],
        TabCorners = [],
        Cut = [],
        Mountain = [],
        Valley = [],
        Look = look,
        FlatToWorld = Matrix4x4.Identity,
        Min = new Vector2(float.PositiveInfinity),
        Max = new Vector2(float.NegativeInfinity),
    };

    private static PaperSegment[] Segments(ReadOnlySpan<PaperSegment> segments, PrintPlacement placement)
    {
        var result = new PaperSegment[segments.Length];
        for (int j = 0; j < result.Length; j++)
        {
            result[j] = new PaperSegment(placement.Apply(segments[j].A), placement.Apply(segments[j].B));
        }
        return result;
    }
}
