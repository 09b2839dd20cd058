using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Printing;

/// <summary>
/// What lies on the back of a printed sheet of foam, to trace from: the front's cut outlines, bevel guides and the
/// back's V-grooves mirrored about the sheet's vertical axis, and its numbers standing where their marks land, read
/// the right way round; marked with its page in the print and "back of sheet N". No fills: the back is traced, not coloured.
/// </summary>
internal static class BackOfSheet
{
    /// <summary>The back of <paramref name="front"/>, its label starting with <paramref name="pageText"/> ("page 2 of 4").</summary>
    public static SheetPage Of(SheetPage front, string pageText)
    {
        ArgumentNullException.ThrowIfNull(front);
        float width = front.Width;
        Vector2 Mirror(Vector2 p) => new(width - p.X, p.Y);
        PaperSegment MirrorSegment(PaperSegment s) => new(Mirror(s.A), Mirror(s.B));
        // Mirrored, a closed line would turn the other way round: its points are taken in turn backwards to keep its sense.
        PaperPath MirrorPath(PaperPath path) => new(path.Points.Reverse().Select(Mirror).ToArray(), path.Closed);
        var (min, max) = (Mirror(new Vector2(front.PrintableMax.X, front.PrintableMin.Y)), Mirror(new Vector2(front.PrintableMin.X, front.PrintableMax.Y)));
        var back = new SheetPage
        {
            Number = front.Number,
            Count = front.Count,
            Row = front.Row,
            Column = front.Column,
            Paper = front.Paper,
            PrintableMin = min,
            PrintableMax = max,
            CheckLine = front.CheckLine,
            CheckTicks = front.CheckTicks,
            RegistrationMarks = front.RegistrationMarks.Select(m => m.Reverse().Select(Mirror).ToArray()).ToList(),
            BackOf = front.Number,
            HasPieces = front.HasPieces,
        };
        back.Cut.AddRange(front.Cut.Select(MirrorSegment));
        back.Cuts.AddRange(front.Cuts.Select(c => c with
        {
            Outline = new PieceOutline(c.Outline.Outlines.Select(MirrorPath).ToList(), c.Outline.Holes.Select(MirrorPath).ToList(), c.Outline.Slits.Select(MirrorPath).ToList()),
        }));
        back.Allowances.AddRange(front.Allowances.Select(a => new AllowanceOutline(a.Runs.Select(MirrorPath).ToList(), a.Allowance, a.Piece)
        {
            Glue = a.Glue.Select(MirrorPath).ToList(),
        }));
        back.BevelGuides.AddRange(front.BevelGuides.Select(MirrorSegment));
        back.Grooves.AddRange(front.BackGrooves.Select(MirrorSegment));
        foreach (var mark in front.PieceNumbers)
        {
            var moved = Mirror(mark.Centre) - mark.Centre;
            back.PieceNumbers.Add(mark with { Centre = mark.Centre + moved, Text = mark.Text.Moved(moved) });
        }
        back.EdgeNumbers.AddRange(front.EdgeNumbers.Select(Readable));
        back.FoldAngles.AddRange(front.FoldAngles.Select(Readable));
        back.GroupMarks.AddRange(front.GroupMarks.Select(Readable));
        if (front.Labels.Count > 0)
        {
            var label = front.Labels[0];
            back.Labels.Add(label with { Text = $"{pageText} · back of sheet {front.Number}" });
        }
        return back;

        // A text on its box moves with the middle of its box and reads the right way round.
        PageText Readable(PageText text)
        {
            var middle = (text.Backing.Min + text.Backing.Max) / 2;
            return text.Moved(Mirror(middle) - middle);
        }
    }
}
