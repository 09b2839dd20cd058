using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Layout;

/// <summary>A fold as one whole edge: side <see cref="Side"/> of the piece's triangle <see cref="Triangle"/> (walk order).</summary>
internal readonly record struct FoldEdge(int Triangle, int Side, int EdgeId, bool Mountain);

/// <summary>Where a built piece lies: its holder's place on the paper, and the maps of its flat, tab and line coordinates into the world.</summary>
internal readonly record struct PiecePlacement(Vector3 Position, Quaternion Rotation, Matrix4x4 FlatToWorld, Matrix4x4 TabToWorld,
    Matrix4x4 LinesToWorld);

/// <summary>
/// One built piece as every reader of the pieces sees it: its triangles flat in its own coordinates, on the paper
/// and folded on the model, its tabs, cut lines and folds, its paper bounds and its number. The builder makes it
/// once per piece from the same arrays the piece's meshes and line sets hold; what lies on the paper is worked
/// out here, on first use, and nowhere else.
/// </summary>
/// <remarks>
/// Layout coordinates are millimetres from the sheet grid's corner, x to the right and y downwards as the
/// pattern view shows them. Triangle t of the walk has corners 3t, 3t + 1 and 3t + 2 in the flat and paper
/// arrays, and its folded copy corners 6t to 6t + 2 in the model arrays (6t + 3 on is the copy facing the other way).
/// </remarks>
internal sealed partial class PieceLayout
{
    private readonly Vector3[] flat;
    private readonly Vector2[] texCoords;
    private readonly Vector3[] tabVertices;
    private readonly int[] tabTriangles;
    private readonly Vector3[] folded;
    private readonly Vector3[] foldedNormals;
    private readonly IReadOnlyList<Vector3> cutPoints, mountainPoints, valleyPoints;
    private Paper? paper;
    private (Vector3 Min, Vector3 Max)? modelBox;

    public PieceLayout(int number, PiecePlacement placement, PieceArrays arrays)
    {
        Number = number;
        Placement = placement;
        flat = arrays.Flat;
        texCoords = arrays.TexCoords;
        tabVertices = arrays.TabVertices;
        tabTriangles = arrays.TabTriangles;
        folded = arrays.Folded;
        foldedNormals = arrays.FoldedNormals;
        FoldedTexCoordCount = arrays.FoldedTexCoordCount;
        TabTexCoordCount = arrays.TabTexCoordCount;
        cutPoints = arrays.CutPoints;
        mountainPoints = arrays.MountainPoints;
        valleyPoints = arrays.ValleyPoints;
        ModelCutPoints = arrays.ModelCutPoints;
        ModelMountainPoints = arrays.ModelMountainPoints;
        ModelValleyPoints = arrays.ModelValleyPoints;
        ModelOutline = arrays.ModelOutlinePoints;
        Folds = arrays.Folds;
    }

    /// <summary>The piece's number: its place in the workspace's list, counted from 1.</summary>
    public int Number { get; }

    public PiecePlacement Placement { get; }

    public int TriangleCount => flat.Length / 3;

    /// <summary>The flat corners in the piece's own coordinates, three per triangle.</summary>
    public ReadOnlySpan<Vector3> FlatCorners => flat;

    /// <summary>The texture coordinate of each flat corner.</summary>
    public ReadOnlySpan<Vector2> TexCoords => texCoords;

    /// <summary>The flat corners on the paper, in the same order as <see cref="FlatCorners"/>.</summary>
    public ReadOnlySpan<Vector2> PaperCorners => OnPaper.Corners;

    /// <summary>Tab corners on the paper, three per tab triangle, in the order the tab mesh draws them.</summary>
    public ReadOnlySpan<Vector2> PaperTabCorners => OnPaper.TabCorners;

    public int TabVertexCount => tabVertices.Length;

    public int TabTexCoordCount { get; }

    /// <summary>The cut lines on the paper: cut edges and the outlines of the tabs.</summary>
    public ReadOnlySpan<PaperSegment> Cut => OnPaper.Cut;

    /// <summary>The dashes of the mountain and valley folds as they are drawn on the paper.</summary>
    public ReadOnlySpan<PaperSegment> MountainDashes => OnPaper.Mountain;

    public ReadOnlySpan<PaperSegment> ValleyDashes => OnPaper.Valley;

    /// <summary>Every fold that is drawn, once per edge, as a whole edge.</summary>
    public IReadOnlyList<FoldEdge> Folds { get; }

    /// <summary>The cut and fold lines on the folded model, two points per segment, lifted off the surface.</summary>
    public IReadOnlyList<Vector3> ModelCutPoints { get; }

    public IReadOnlyList<Vector3> ModelMountainPoints { get; }

    public IReadOnlyList<Vector3> ModelValleyPoints { get; }

    /// <summary>
    /// The piece's whole outline on the folded model: every cut edge, those with a tab too, two points per
    /// segment, lifted off the surface as the cut lines are (the cut lines leave out the tabbed edges).
    /// </summary>
    public IReadOnlyList<Vector3> ModelOutline { get; }

    /// <summary>Corners of the folded model, both copies of every triangle.</summary>
    public int FoldedVertexCount => folded.Length;

    public int FoldedTexCoordCount { get; }

    public int FoldedNormalCount => foldedNormals.Length;

    public int CutPointCount => cutPoints.Count;

    public int MountainPointCount => mountainPoints.Count;

    public int ValleyPointCount => valleyPoints.Count;

    /// <summary>Smallest and largest layout coordinates of everything drawn for the piece; points that are not numbers are left out.</summary>
    public Vector2 PaperMin => OnPaper.Min;

    public Vector2 PaperMax => OnPaper.Max;

    /// <summary>
    /// Smallest and largest world coordinates of the piece on the folded model; points that are not numbers
    /// are left out, so a piece with none has a minimum above its maximum.
    /// </summary>
    public Vector3 ModelMin => ModelBox.Min;

    public Vector3 ModelMax => ModelBox.Max;

    private (Vector3 Min, Vector3 Max) ModelBox => modelBox ??= PlaneMath.Bounds(folded);

    /// <summary>Corner k of triangle t on the folded model, in the world, and the normal the model stores there.</summary>
    public bool TryFoldedCorner(int t, int k, out Vector3 position, out Vector3 normal)
    {
        long at = 6L * t + k;
        if (t < 0 || k is < 0 or > 2 || 6L * t + 2 >= folded.Length)
        {
            (position, normal) = (default, default);
            return false;
        }
        position = folded[at];
        normal = at < foldedNormals.Length ? foldedNormals[at] : Vector3.Zero;
        return true;
    }

    /// <summary>A point of the piece's own flat coordinates in the world, where the pattern view shows it.</summary>
    public Vector3 FlatToWorld(Vector2 point) => Vector3.Transform(new Vector3(point, 0), Placement.FlatToWorld);

    /// <summary>A direction of the piece's own flat coordinates in the world.</summary>
    public Vector3 FlatDirectionToWorld(Vector3 direction) => Vector3.Transform(direction, Placement.Rotation);

    /// <summary>A point of the piece's own flat coordinates on the paper.</summary>
    public Vector2 FlatToPaper(Vector2 point) => WorldToPaper(FlatToWorld(point));

    /// <summary>A world point of the pattern plane in layout coordinates.</summary>
    public static Vector2 WorldToPaper(Vector3 world) => new(world.X - PaperSpace.PatternOffsetX, world.Y);

    /// <summary>A layout point in the world, on the pattern plane at height <paramref name="z"/>.</summary>
    public static Vector3 PaperToWorld(Vector2 paper, float z) => new(paper.X + PaperSpace.PatternOffsetX, paper.Y, z);

    /// <summary>Whether anything drawn for the piece reaches into the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public bool Touches(Vector2 min, Vector2 max) =>
        PaperMin.X <= max.X && PaperMax.X >= min.X && PaperMin.Y <= max.Y && PaperMax.Y >= min.Y;

    private Paper OnPaper => paper ??= new Paper(this);

    /// <summary>
    /// Works out now everything of the piece that is otherwise worked out the first time it is asked for, so that a
    /// worker may then read the piece while the window thread reads it too.
    /// </summary>
    public void Settle()
    {
        _ = OnPaper;
        _ = ModelBox;
        _ = Outline;
        _ = FoldLines;
        _ = FlatOutline;
        _ = PaperTabs;
        _ = EdgeCut;
    }

    /// <summary>Everything of the piece on the paper, worked out together the first time any of it is asked for.</summary>
    private sealed class Paper
    {
        public readonly Vector2[] Corners;
        public readonly Vector2[] TabCorners;
        public readonly PaperSegment[] Cut, Mountain, Valley;
        public Vector2 Min, Max;

        public Paper(PieceLayout piece)
        {
            var placement = piece.Placement;
            Corners = new Vector2[piece.flat.Length];
            for (int i = 0; i < Corners.Length; i++)
            {
                Corners[i] = WorldToPaper(Vector3.Transform(piece.flat[i], placement.FlatToWorld));
            }
            TabCorners = new Vector2[piece.tabTriangles.Length];
            for (int i = 0; i < TabCorners.Length; i++)
            {
                TabCorners[i] = WorldToPaper(Vector3.Transform(piece.tabVertices[piece.tabTriangles[i]], placement.TabToWorld));
            }
            Cut = Segments(piece.cutPoints, placement.LinesToWorld);
            Mountain = Segments(piece.mountainPoints, placement.LinesToWorld);
            Valley = Segments(piece.valleyPoints, placement.LinesToWorld);

            // A point that is not a finite number is drawn nowhere, so it does not stretch the bounds.
            (Min, Max) = PlaneMath.Empty;
            PlaneMath.Grow(ref Min, ref Max, Corners);
            PlaneMath.Grow(ref Min, ref Max, TabCorners);
            PlaneMath.Grow(ref Min, ref Max, Cut);
            PlaneMath.Grow(ref Min, ref Max, Mountain);
            PlaneMath.Grow(ref Min, ref Max, Valley);
        }

        private static PaperSegment[] Segments(IReadOnlyList<Vector3> points, Matrix4x4 toWorld)
        {
            var segments = new PaperSegment[points.Count / 2];
            for (int j = 0; j < segments.Length; j++)
            {
                segments[j] = new PaperSegment(
                    WorldToPaper(Vector3.Transform(points[2 * j], toWorld)),
                    WorldToPaper(Vector3.Transform(points[2 * j + 1], toWorld)));
            }
            return segments;
        }
    }
}

/// <summary>The arrays a piece's layout reads, handed over by the builder as the piece's meshes and line sets hold them.</summary>
internal sealed class PieceArrays
{
    public required Vector3[] Flat { get; init; }
    public required Vector2[] TexCoords { get; init; }
    public required Vector3[] TabVertices { get; init; }
    public required int[] TabTriangles { get; init; }
    public required Vector3[] Folded { get; init; }
    public required Vector3[] FoldedNormals { get; init; }
    public required int FoldedTexCoordCount { get; init; }
    public required int TabTexCoordCount { get; init; }
    public required IReadOnlyList<Vector3> CutPoints { get; init; }
    public required IReadOnlyList<Vector3> MountainPoints { get; init; }
    public required IReadOnlyList<Vector3> ValleyPoints { get; init; }
    public required IReadOnlyList<Vector3> ModelCutPoints { get; init; }
    public required IReadOnlyList<Vector3> ModelMountainPoints { get; init; }
    public required IReadOnlyList<Vector3> ModelValleyPoints { get; init; }
    public IReadOnlyList<Vector3> ModelOutlinePoints { get; init; } = [];
    public required IReadOnlyList<FoldEdge> Folds { get; init; }
}
