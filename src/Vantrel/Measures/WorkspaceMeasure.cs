using System.Numerics;
using Vantrel.Geometry;
using Vantrel.Workspace;

namespace Vantrel.Measures;

/// <summary>
/// What a built workspace measures, in paper millimetres. Flat positions are already millimetres on the paper;
/// the folded model is in the model's own units, so every model length goes through the workspace's
/// model-to-paper factor: the median, over its triangles, of the flat perimeter over the folded one. Both sides
/// scale with the document, so the factor does not: a measure taken at any scale reads the printed size.
/// </summary>
internal sealed class WorkspaceMeasure
{
    private readonly List<FoldedFace> triangles;
    private readonly List<int> pieces = new();

    private WorkspaceMeasure(CostumeWorkspace workspace)
    {
        Workspace = workspace;
        triangles = ModelTriangles.Of(workspace, pieces);
        ModelToPaper = Factor(workspace);
        var (min, max) = (new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        foreach (var t in triangles)
        {
            if (t.IsFinite)
            {
                PlaneMath.Grow(ref min, ref max, t.A);
                PlaneMath.Grow(ref min, ref max, t.B);
                PlaneMath.Grow(ref min, ref max, t.C);
            }
        }
        HasModel = min.X <= max.X;
        (ModelMin, ModelMax) = HasModel ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    public static WorkspaceMeasure Of(CostumeWorkspace workspace)
    {
        ArgumentNullException.ThrowIfNull(workspace);
        return new WorkspaceMeasure(workspace);
    }

    public CostumeWorkspace Workspace { get; }

    /// <summary>The document scale the workspace was built at, 1 for 100 %.</summary>
    public float Scale => Workspace.Scale;

    /// <summary>Paper millimetres per model unit; 1 when the workspace has no piece to tell.</summary>
    public double ModelToPaper { get; }

    /// <summary>Whether the workspace has a folded model with at least one finite corner.</summary>
    public bool HasModel { get; }

    /// <summary>The corners of the box around the folded model, in the world.</summary>
    public Vector3 ModelMin { get; }

    public Vector3 ModelMax { get; }

    /// <summary>How far the model reaches from the world origin along any axis, in world units; 0 without a model.</summary>
    public float Reach => Largest(Vector3.Max(Vector3.Abs(ModelMin), Vector3.Abs(ModelMax)));

    /// <summary>Width (along x), height (along y, up) and depth (along z) of the model, in millimetres.</summary>
    public Vector3 SizeMm => (ModelMax - ModelMin) * (float)ModelToPaper;

    public IReadOnlyList<FoldedFace> Triangles => triangles;

    /// <summary>The straight distance between two points of the model, in millimetres.</summary>
    public double ModelDistanceMm(Vector3 a, Vector3 b) => Vector3.Distance(a, b) * ModelToPaper;

    /// <summary>The distance between two points of the paper, in millimetres (the paper's own unit).</summary>
    public static double PaperDistanceMm(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>The size of a piece on the paper, tabs and lines included: what is cut out.</summary>
    public static Vector2 PaperSizeMm(Pattern piece) =>
        piece.Layout is { } layout && layout.PaperMin.X <= layout.PaperMax.X ? layout.PaperMax - layout.PaperMin : Vector2.Zero;

    /// <summary>The horizontal section of the model at world height <paramref name="y"/>.</summary>
    public HorizontalSection SectionAt(float y) => HorizontalSection.Cut(triangles, y, this);

    /// <summary>The piece triangle <paramref name="triangle"/> of <see cref="Triangles"/> is of, counted from 0; -1 for none.</summary>
    public int PieceOf(int triangle) => triangle >= 0 && triangle < pieces.Count ? pieces[triangle] : -1;

    /// <summary>The foam gauge the document gives piece <paramref name="piece"/>, else <paramref name="otherwise"/>.</summary>
    public double GaugeOf(int piece, double otherwise) =>
        piece >= 0 && piece < Workspace.Patterns.Count && Workspace.Patterns[piece].sourceRecord?.FoamGauge is { } mm && float.IsFinite(mm) && mm > 0 ? mm : otherwise;

    /// <summary>The gauge of the first piece that has one of its own, or null where none has.</summary>
    public double? AnyOwnGauge => Workspace.Patterns.Select(p => p.sourceRecord?.FoamGauge).FirstOrDefault(g => g != null);

    /// <summary>The gauge of the pieces that have none of their own: the document's, else the first piece's own; null where neither says.</summary>
    public double? DefaultGauge => Workspace.tempCostumeData?.FoamGauge is { } mm && float.IsFinite(mm) && mm > 0 ? mm : AnyOwnGauge;

    /// <summary>
    /// The size of the foam shell's other face, in millimetres, each piece its own gauge thick or, where the document
    /// gives it none, <paramref name="gaugeMm"/>: inside the model where it is the costume's outside, outside it where
    /// it is the wearer's side (<paramref name="inner"/>).
    /// </summary>
    public Vector3 ShellSizeMm(double gaugeMm, bool inner)
    {
        float tolerance = MathF.Max(Vector3.Distance(ModelMin, ModelMax) * 1e-5f, 1e-6f);
        return ShellCorners.Bounds(triangles, GaugeOfTriangle(gaugeMm), inner, tolerance) is var (min, max)
            ? Vector3.Max(max - min, Vector3.Zero) * (float)ModelToPaper
            : Vector3.Zero;
    }

    /// <summary>
    /// Each piece (counted from 0, in order) where the foam shell's other face would cross itself, each piece its own
    /// gauge thick or, where the document gives it none, <paramref name="gaugeMm"/>: the model curves more tightly
    /// there. With it, the sharpest fold or seam there that turns towards that face.
    /// </summary>
    public List<ShellCrossing> Crossings(double gaugeMm, bool inner)
    {
        float tolerance = MathF.Max(Vector3.Distance(ModelMin, ModelMax) * 1e-5f, 1e-6f);
        var crossed = ShellCorners.Crossed(triangles, GaugeOfTriangle(gaugeMm), inner, tolerance);
        return ShellCrossing.Of(triangles, crossed, PieceOf, inner, tolerance);
    }

    /// <summary>The gauge of each triangle's piece, in model units.</summary>
    private Func<int, double> GaugeOfTriangle(double gaugeMm) => i => GaugeOf(PieceOf(i), gaugeMm) / ModelToPaper;

    /// <summary>The median of flat over folded perimeter across the workspace's triangles, or 1 without any that tell.</summary>
    private static double Factor(CostumeWorkspace workspace)
    {
        var ratios = new List<double>();
        foreach (var piece in workspace.Patterns)
        {
            if (piece.Layout is not { } layout)
            {
                continue;
            }
            var flat = layout.FlatCorners;
            for (int t = 0; t < layout.TriangleCount; t++)
            {
                if (!layout.TryFoldedCorner(t, 0, out var a, out _) || !layout.TryFoldedCorner(t, 1, out var b, out _)
                    || !layout.TryFoldedCorner(t, 2, out var c, out _))
                {
                    continue;
                }
                double folded = Perimeter(a, b, c);
                double onPaper = Perimeter(flat[3 * t], flat[3 * t + 1], flat[3 * t + 2]);
                double ratio = onPaper / folded;
                if (folded > 0 && double.IsFinite(ratio) && ratio > 0)
                {
                    ratios.Add(ratio);
                }
            }
        }
        if (ratios.Count == 0)
        {
            return 1;
        }
        ratios.Sort();
        int middle = ratios.Count / 2;
        return ratios.Count % 2 == 1 ? ratios[middle] : (ratios[middle - 1] + ratios[middle]) / 2;
    }

    private static float Largest(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static double Perimeter(Vector3 a, Vector3 b, Vector3 c) =>
        (double)Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, a);
}
