using System.Numerics;
using Vantrel.Layout;
using Vantrel.Measures;
using Vantrel.Workspace;

namespace Vantrel.Sizing;

/// <summary>What a click in the views measures while measuring is on.</summary>
internal enum MeasureTool
{
    None,

    /// <summary>Two clicks on the model or on the paper: their straight distance.</summary>
    Distance,

    /// <summary>One click on the model: the loop of the horizontal section through it.</summary>
    Circumference,
}

/// <summary>A distance taken in one view: two points of the model's surface, or two points of the paper, in the world.</summary>
internal sealed record DistanceMeasure(bool OnModel, Vector3 A, Vector3 B, double Mm);

/// <summary>A circumference taken on the model: the loop through the clicked point, and the other loops at its height.</summary>
internal sealed record CircumferenceMeasure(Vector3 Point, SectionLoop Loop, IReadOnlyList<SectionLoop> Others);

/// <summary>
/// The measures being taken in one workspace: the tool in hand, the first point of a distance while the second is
/// awaited, the last distance and circumference, and why the last click measured nothing. Measures belong to the
/// workspace they were taken in, and scale with it when it is built again at another size.
/// </summary>
internal sealed class MeasureSession
{
    /// <summary>The first point of a distance being taken, and whether it lies on the model.</summary>
    private (bool OnModel, Vector3 Point)? pending;

    public MeasureTool Tool { get; private set; }

    public DistanceMeasure? LastDistance { get; private set; }

    public CircumferenceMeasure? LastCircumference { get; private set; }

    /// <summary>Why the last click measured nothing, until the next measure; null when it did.</summary>
    public string? Notice { get; set; }

    /// <summary>The workspace the last distance and circumference were taken in.</summary>
    public CostumeWorkspace? Workspace { get; set; }

    /// <summary>The first point of a distance, and whether it lies on the model, while the second is awaited.</summary>
    public (bool OnModel, Vector3 Point)? Pending => pending;

    /// <summary>Takes up a tool, or none; a distance half taken is dropped.</summary>
    public void Use(MeasureTool tool)
    {
        Tool = tool;
        pending = null;
        Notice = null;
    }

    /// <summary>Drops every measure, which from now on belong to <paramref name="workspace"/>.</summary>
    public void Forget(CostumeWorkspace? workspace)
    {
        Workspace = workspace;
        pending = null;
        LastDistance = null;
        LastCircumference = null;
        Notice = null;
    }

    /// <summary>A click on the model: a point of a distance, or the place of a circumference. Whether a measure was taken.</summary>
    public bool ClickModel(Vector3 point, WorkspaceMeasure measure)
    {
        if (Tool == MeasureTool.Circumference)
        {
            return TakeCircumference(point, measure);
        }
        return AddDistancePoint(onModel: true, point, measure);
    }

    /// <summary>A click on the paper: a point of a distance; a circumference is taken on the model only. Whether a measure was taken.</summary>
    public bool ClickPaper(Vector3 point)
    {
        if (Tool == MeasureTool.Circumference)
        {
            Notice = "a circumference is taken on the model: click the model at the height to measure";
            return false;
        }
        return AddDistancePoint(onModel: false, point, null);
    }

    /// <summary>
    /// After the document was built again at <paramref name="ratio"/> times its size, the measures lie where the
    /// same points now are: the model grew about the world origin, the paper about the sheet grid's corner. The
    /// circumference is taken again on what the workspace built anew <paramref name="measure"/>s.
    /// </summary>
    public void Scale(float ratio, Func<WorkspaceMeasure> measure)
    {
        if (LastDistance is { } distance)
        {
            LastDistance = distance with
            {
                A = Scaled(distance.OnModel, distance.A, ratio),
                B = Scaled(distance.OnModel, distance.B, ratio),
                Mm = distance.Mm * ratio,
            };
        }
        if (pending is { } first)
        {
            pending = (first.OnModel, Scaled(first.OnModel, first.Point, ratio));
        }
        if (LastCircumference is { } circumference)
        {
            LastCircumference = null;
            TakeCircumference(circumference.Point * ratio, measure());
        }
    }

    /// <summary>The measure being taken or the last one: what to click next, or the distance; a circumference through foam, <paramref name="shell"/>, reads both faces.</summary>
    public string? Text(LengthUnit unit, ShellLoop? shell = null) => Tool switch
    {
        MeasureTool.Distance when pending is { OnModel: var onModel } =>
            $"click the second point on the {(onModel ? "model" : "paper")} (Escape ends measuring)",
        MeasureTool.Distance when LastDistance is { } d => $"distance {unit.Text(d.Mm)} {(d.OnModel ? "on the model" : "on the paper")}",
        MeasureTool.Distance => "click two points on the model or on the paper (Escape ends measuring)",
        MeasureTool.Circumference when LastCircumference is { } c && shell != null =>
            $"circumference {unit.Text(shell.OutsideMm)} outside, {unit.Text(shell.InsideMm)} inside{(c.Loop.Closed ? "" : ", an open curve")}",
        MeasureTool.Circumference when LastCircumference is { } c => $"circumference {unit.Text(c.Loop.LengthMm)}{(c.Loop.Closed ? "" : ", an open curve")}",
        MeasureTool.Circumference => "click the model at the height to measure round (Escape ends measuring)",
        _ => null,
    };

    /// <summary>"other loops at this height: 120.3 mm, 118 mm": the rest of the section, not added to the circumference.</summary>
    public string? OtherLoopsText(LengthUnit unit) => Tool == MeasureTool.Circumference && LastCircumference is { Others.Count: > 0 } c
        ? "other loops at this height: " + string.Join(", ", c.Others.Select(l => unit.Text(l.LengthMm)))
        : null;

    /// <summary>The first point is kept until the second; a second point in the other view starts again from it.</summary>
    private bool AddDistancePoint(bool onModel, Vector3 point, WorkspaceMeasure? measure)
    {
        Notice = null;
        if (pending is not { } first || first.OnModel != onModel)
        {
            pending = (onModel, point);
            return false;
        }
        pending = null;
        double mm = onModel
            ? measure!.ModelDistanceMm(first.Point, point)
            : WorkspaceMeasure.PaperDistanceMm(PieceLayout.WorldToPaper(first.Point), PieceLayout.WorldToPaper(point));
        LastDistance = new DistanceMeasure(onModel, first.Point, point, mm);
        return true;
    }

    /// <summary>The loop of the horizontal section through the point; the section's other loops are kept apart.</summary>
    private bool TakeCircumference(Vector3 point, WorkspaceMeasure measure)
    {
        var section = measure.SectionAt(point.Y);
        if (section.LoopThrough(point) is not { } loop)
        {
            Notice = "the model has no section at this height";
            return false;
        }
        Notice = null;
        LastCircumference = new CircumferenceMeasure(point, loop, section.Loops.Where(l => !ReferenceEquals(l, loop)).ToList());
        return true;
    }

    private static Vector3 Scaled(bool onModel, Vector3 world, float ratio) =>
        onModel ? world * ratio : PieceLayout.PaperToWorld(PieceLayout.WorldToPaper(world) * ratio, world.Z);
}
