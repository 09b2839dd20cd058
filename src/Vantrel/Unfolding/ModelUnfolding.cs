using System.Globalization;
using System.Numerics;
using Vantrel.Import;
using Vantrel.Model;

namespace Vantrel.Unfolding;

/// <summary>What an import made: the document, and the figures its summary reports.</summary>
internal sealed record UnfoldResult(CostumeFileData Document, RepairSummary Repairs, int Pieces, int Seams, int OpenEdges, int Sheets,
    int Triangles, Vector3 SizeMm);

/// <summary>
/// A read model made a document: sized in millimetres, checked and repaired, grown into pieces that fit the
/// printable area with their tabs, laid on sheets and written as one workspace.
/// </summary>
internal static class ModelUnfolding
{
    /// <summary>No model is unfolded larger than this across, in millimetres.</summary>
    public const double LargestModelMm = 100_000;

    public static UnfoldResult Unfold(ImportedModel model, UnfoldOptions options, UnfoldProgress? progress = null)
    {
        if (!(options.PrintableWidth > 2 * SheetLayout.TabHeight && options.PrintableHeight > 2 * SheetLayout.TabHeight))
        {
            throw new UnfoldException(string.Create(CultureInfo.InvariantCulture,
                $"a page of {options.PageWidth} x {options.PageHeight} mm with margins of {options.MarginX} and {options.MarginY} mm leaves no room for a piece and its tabs"));
        }
        double perUnit = options.Unit?.MillimetresPer() ?? model.MillimetresPerUnit ?? 1;
        var positions = model.Positions.Select(p => p * (float)perUnit).ToList();
        FitFirstWhenTooLarge(positions, model.Triangles, options);
        CheckSize(positions, model.Triangles);
        progress?.Enter(UnfoldStage.Repairing);
        var mesh = MeshRepair.Repair(positions, model.Triangles);
        if (mesh.TriangleCount == 0)
        {
            throw new UnfoldException("the model has no triangles with any area to unfold");
        }
        Fit(mesh, options);
        var size = SizeOf(mesh);
        CheckSize(size);
        double roomWidth = options.PrintableWidth - 2 * SheetLayout.TabHeight;
        double roomHeight = options.PrintableHeight - 2 * SheetLayout.TabHeight;
        RefuseLargeTriangles(mesh, roomWidth, roomHeight, size);

        progress?.Enter(UnfoldStage.Unfolding);
        var unfolded = Unfolder.Unfold(mesh, options.SeamAngle, roomWidth, roomHeight, progress);
        progress?.Enter(UnfoldStage.LayingOut);
        var layout = SheetLayout.Lay(unfolded, options.PrintableWidth, options.PrintableHeight);
        var materials = model.Materials.Select(m => new MaterialData { Name = m.Name, Color = m.Color, TextureData = m.ImageData, Texture = m.Texture }).ToList();
        var document = UnfoldDocument.Build(unfolded, layout, options, materials,
            (t, k) =>
            {
                var source = model.Triangles[mesh.Source[t]];
                int tex = source.TexCorner(mesh.SourceCorner(t, k));
                return tex >= 0 ? model.TexCoords[tex] : Vector2.Zero;
            },
            t => model.Triangles[mesh.Source[t]].Material);

        progress?.Report(1);
        int seams = 0, open = 0;
        for (int side = 0; side < mesh.Neighbour.Length; side++)
        {
            var kind = unfolded.KindOf(side);
            seams += kind == SideKind.Seam && side < mesh.Neighbour[side] ? 1 : 0;
            open += kind == SideKind.Open ? 1 : 0;
        }
        return new UnfoldResult(document, mesh.Summary, unfolded.Pieces.Count, seams, open, layout.SheetCount, mesh.TriangleCount, size);
    }

    /// <summary>The model in millimetres, before it is repaired: corners the unit takes beyond single precision, or a model too large to unfold, are refused.</summary>
    private static void CheckSize(List<Vector3> positions, IReadOnlyList<ImportedTriangle> triangles)
    {
        if (triangles.Count > 0)
        {
            CheckSize(ExtentOf(positions, triangles));
        }
    }

    /// <summary>
    /// With a size to fit, the model's own size does not matter: one that reads larger than a pattern may be (a
    /// head given in metres, say) is brought to the size asked first, so the check counts the size it will have.
    /// A model within the limit is fitted after its repair alone, as always.
    /// </summary>
    private static void FitFirstWhenTooLarge(List<Vector3> positions, IReadOnlyList<ImportedTriangle> triangles, UnfoldOptions options)
    {
        if (options.Fit == FitSide.None || triangles.Count == 0 || !(options.FitMm > 0) || !double.IsFinite(options.FitMm))
        {
            return;
        }
        var size = ExtentOf(positions, triangles);
        double now = options.Fit == FitSide.Height ? size.Y : size.X;
        if (Math.Max(size.X, Math.Max(size.Y, size.Z)) <= LargestModelMm || !(now > 0) || !float.IsFinite(size.X + size.Y + size.Z))
        {
            return;
        }
        float factor = (float)(options.FitMm / now);
        for (int i = 0; i < positions.Count; i++)
        {
            positions[i] *= factor;
        }
    }

    private static Vector3 ExtentOf(List<Vector3> positions, IReadOnlyList<ImportedTriangle> triangles)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var t in triangles)
        {
            for (int k = 0; k < 3; k++)
            {
                lo = Vector3.Min(lo, positions[t.Corner(k)]);
                hi = Vector3.Max(hi, positions[t.Corner(k)]);
            }
        }
        return hi - lo;
    }

    private static void CheckSize(Vector3 size)
    {
        if (!(Math.Max(size.X, Math.Max(size.Y, size.Z)) <= LargestModelMm))
        {
            throw new UnfoldException(string.Create(CultureInfo.InvariantCulture,
                $"the model is {size.X:0.#} x {size.Y:0.#} x {size.Z:0.#} mm, more than the {LargestModelMm:N0} mm across a pattern may be; give its unit or a height to fit it to"));
        }
    }

    /// <summary>Scales the model so its height (y) or width (x) is the wanted size, as measuring the built document reports it.</summary>
    private static void Fit(RepairedMesh mesh, UnfoldOptions options)
    {
        if (options.Fit == FitSide.None)
        {
            return;
        }
        var size = SizeOf(mesh);
        double now = options.Fit == FitSide.Height ? size.Y : size.X;
        string side = options.Fit == FitSide.Height ? "height" : "width";
        if (!(options.FitMm > 0) || !double.IsFinite(options.FitMm))
        {
            throw new UnfoldException($"a {side} to fit must be a length above 0 mm");
        }
        if (!(now > 0))
        {
            throw new UnfoldException($"the model has no {side} to scale from");
        }
        float factor = (float)(options.FitMm / now);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            mesh.Positions[i] *= factor;
        }
    }

    private static Vector3 SizeOf(RepairedMesh mesh)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (int c in mesh.Corners)
        {
            lo = Vector3.Min(lo, mesh.Positions[c]);
            hi = Vector3.Max(hi, mesh.Positions[c]);
        }
        return hi - lo;
    }

    /// <summary>
    /// A triangle that, laid flat with its longest side along the paper, is larger than a piece's room is
    /// refused, with the scale at which every triangle would fit.
    /// </summary>
    private static void RefuseLargeTriangles(RepairedMesh mesh, double roomWidth, double roomHeight, Vector3 size)
    {
        double roomLong = Math.Max(roomWidth, roomHeight), roomShort = Math.Min(roomWidth, roomHeight);
        double fitting = double.PositiveInfinity;
        int worst = -1;
        double worstLength = 0, worstHeight = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Corner(t, 0);
            var b = mesh.Corner(t, 1);
            var c = mesh.Corner(t, 2);
            double longest = Math.Max(Vector3d.Distance(a, b), Math.Max(Vector3d.Distance(b, c), Vector3d.Distance(c, a)));
            double area2 = Vector3d.Cross(Vector3d.Of(b) - Vector3d.Of(a), Vector3d.Of(c) - Vector3d.Of(a)).Length;
            double height = area2 / longest;
            double scale = Math.Min(roomLong / longest, roomShort / height);
            if (scale < fitting)
            {
                (fitting, worst, worstLength, worstHeight) = (scale, t, longest, height);
            }
        }
        if (fitting >= 1)
        {
            return;
        }
        double percent = Math.Floor(fitting * 10_000) / 100;
        throw new UnfoldException(string.Create(CultureInfo.InvariantCulture,
            $"triangle {mesh.Source[worst]} of the model is {worstLength:0.#} x {worstHeight:0.#} mm laid flat, larger than the {roomWidth:0.#} x {roomHeight:0.#} mm a piece may take on this paper with its tabs; at {percent:0.##} % of this size every triangle fits (--fit-height {Math.Floor(size.Y * percent) / 100:0.##})"));
    }
}
