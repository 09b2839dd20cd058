namespace Vantrel.SampleMaker;

/// <summary>
/// Checks a laid-out model the way a person cutting it out would: no two flat triangles or tabs overlap, and
/// every piece with its tabs lies on one sheet's printable area.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The problems found, worded for a failure message; empty when the layout is sound.</summary>
    public static List<string> Problems(SampleModel model, int limit = 20)
    {
        var problems = new List<string>();
        var shapes = Shapes(model);
        var page = model.Page;
        foreach (var shape in shapes)
        {
            var piece = model.Pieces[shape.Piece];
            double x0 = piece.Sheet % model.SheetColumns * page.PrintableWidth;
            double y0 = piece.Sheet / model.SheetColumns * page.PrintableHeight;
            if (shape.MinX < x0 - 1e-3 || shape.MinY < y0 - 1e-3
                || shape.MaxX > x0 + page.PrintableWidth + 1e-3 || shape.MaxY > y0 + page.PrintableHeight + 1e-3)
            {
                problems.Add($"{shape} of piece \"{piece.Name}\" leaves sheet {piece.Sheet}");
                if (problems.Count >= limit)
                {
                    return problems;
                }
            }
        }

        // Sweep along x: only shapes whose x ranges meet can overlap.
        shapes.Sort((a, b) => a.MinX.CompareTo(b.MinX));
        for (int i = 0; i < shapes.Count; i++)
        {
            var a = shapes[i];
            for (int j = i + 1; j < shapes.Count && shapes[j].MinX < a.MaxX; j++)
            {
                var b = shapes[j];
                if (b.MinY >= a.MaxY || a.MinY >= b.MaxY)
                {
                    continue;
                }
                if (ConvexOverlap.Overlap(a.Corners, b.Corners))
                {
                    problems.Add($"{a} of \"{model.Pieces[a.Piece].Name}\" overlaps {b} of \"{model.Pieces[b.Piece].Name}\"");
                    if (problems.Count >= limit)
                    {
                        return problems;
                    }
                }
            }
        }
        return problems;
    }

    /// <summary>Every flat triangle and every tab of the model, in layout coordinates.</summary>
    public static List<LayoutShape> Shapes(SampleModel model)
    {
        var shapes = new List<LayoutShape>();
        for (int p = 0; p < model.Pieces.Count; p++)
        {
            var piece = model.Pieces[p];
            var at = new Vec2d(piece.Placement.X, piece.Placement.Y);
            foreach (int t in piece.Triangles)
            {
                var corners = new Vec2d[3];
                for (int k = 0; k < 3; k++)
                {
                    var q = model.FlatPosition(t, k);
                    corners[k] = new Vec2d(q.X, q.Y) + at;
                }
                shapes.Add(new LayoutShape(p, t, -1, corners));
                for (int k = 0; k < 3; k++)
                {
                    var edge = model.Edges[3 * t + k];
                    if (edge.HasTab != 0 && edge.IsExterior != 0)
                    {
                        var tab = Tabs.Corners(corners[k], corners[(k + 1) % 3], edge.EdgeSize, edge.LeftAngle, edge.RightAngle);
                        shapes.Add(new LayoutShape(p, t, k, tab));
                    }
                }
            }
        }
        return shapes;
    }
}

/// <summary>A flat triangle (Side -1) or the tab on side Side of a triangle, in layout coordinates.</summary>
public sealed class LayoutShape
{
    public LayoutShape(int piece, int triangle, int side, Vec2d[] corners)
    {
        Piece = piece;
        Triangle = triangle;
        Side = side;
        Corners = corners;
        MinX = corners.Min(c => c.X);
        MaxX = corners.Max(c => c.X);
        MinY = corners.Min(c => c.Y);
        MaxY = corners.Max(c => c.Y);
    }

    public int Piece { get; }
    public int Triangle { get; }
    public int Side { get; }
    public Vec2d[] Corners { get; }
    public double MinX { get; }
    public double MaxX { get; }
    public double MinY { get; }
    public double MaxY { get; }

    public override string ToString() => Side < 0 ? $"triangle {Triangle}" : $"tab on side {Side} of triangle {Triangle}";
}
