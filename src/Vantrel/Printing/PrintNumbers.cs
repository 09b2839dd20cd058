using System.Globalization;
using System.Numerics;
using Vantrel.Assembling;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// The numbers a print puts on its pieces, in layout coordinates: each edge's number beside it, each piece's
/// number in a circle, and with the steps each piece's step beside its number. A number belongs to the one sheet
/// its centre lies on, so each is printed once.
/// </summary>
internal sealed class PrintNumbers
{
    public const float NumberSize = 2.5f;
    public const float PieceNumberSize = 3.5f;

    /// <summary>Gap between an edge and the box of its number.</summary>
    public const float NumberGap = 0.8f;

    /// <summary>How far a number's white box reaches beyond its figures.</summary>
    public const float NumberPadding = 0.35f;

    /// <summary>Room kept between a piece number's circle and the piece's outline, where the edge numbers stand.</summary>
    public const float EdgeNumberRoom = 4f;

    /// <summary>Room kept between a piece number's circle and the fold lines, so it hides none of them.</summary>
    public const float FoldRoom = 0.5f;

    /// <summary>Gap between a piece number's circle and what is printed beside it: its step caption, its group mark.</summary>
    public const float CaptionGap = 0.8f;

    /// <summary>How far a piece number's circle reaches beyond the box of its figures.</summary>
    private const float CirclePadding = 0.45f;

    /// <summary>The edge numbers and their centres.</summary>
    private readonly List<(Vector2 Centre, PageText Text)> edgeNumbers = new();

    private readonly List<PieceMark> pieceNumbers = new();

    /// <summary>The captions beside the piece numbers ("· step 4", "· flipped"), each with its number's centre.</summary>
    private readonly List<(Vector2 Centre, PageText Text)> captions = new();

    private readonly List<PrintedPiece> pieces;
    private readonly IPrintFont font;

    /// <summary>How much larger than printed the texts are, with every gap and room around them: 1 on paper.</summary>
    private readonly float textScale;

    private PrintNumbers(List<PrintedPiece> pieces, IPrintFont font, float textScale = 1f)
    {
        this.pieces = pieces;
        this.font = font;
        this.textScale = textScale;
    }

    /// <summary>The piece numbers, each in its circle.</summary>
    public IReadOnlyList<PieceMark> PieceNumbers => pieceNumbers;

    /// <summary>The edge numbers, each with the centre of its box, in the print plane.</summary>
    public IReadOnlyList<(Vector2 Centre, PageText Text)> EdgeNumbers => edgeNumbers;

    /// <summary>A print without numbers.</summary>
    public static PrintNumbers None(List<PrintedPiece> pieces, IPrintFont font) => new(pieces, font);

    /// <summary>
    /// The piece numbers first, then the edge numbers. In foam the edge numbers carry their seam's turn, and the
    /// longer numbers are placed clear of the piece numbers and of each other in <paramref name="space"/>. The
    /// texts are <paramref name="textScale"/> times their printed size, with every gap and room around them.
    /// </summary>
    public static PrintNumbers Place(List<PrintedPiece> pieces, IPrintFont font, EdgeNumbering numbering, AssemblyOrder? order, FoamTurns? turns, MarkSpace? space, float textScale = 1f)
    {
        var numbers = new PrintNumbers(pieces, font, textScale);
        numbers.Lay(numbering, order, turns, space);
        return numbers;
    }

    private void Lay(EdgeNumbering numbering, AssemblyOrder? order, FoamTurns? turns, MarkSpace? space)
    {
        PlacePieceNumbers(order);
        if (space != null)
        {
            Reserve(space);
        }
        PlaceEdgeNumbers(numbering, turns, space);
    }

    /// <summary>The numbers whose centre lies on the sheet, moved onto its page by <paramref name="offset"/>.</summary>
    public void AddTo(SheetPage page, PlannedSheet sheet, Vector2 offset)
    {
        foreach (var (centre, text) in edgeNumbers)
        {
            if (sheet.Owns(centre))
            {
                page.EdgeNumbers.Add(text.Moved(offset));
            }
        }
        foreach (var mark in pieceNumbers)
        {
            if (sheet.Owns(mark.Centre))
            {
                page.PieceNumbers.Add(mark with { Centre = mark.Centre + offset, Text = mark.Text with { Baseline = mark.Text.Baseline + offset } });
            }
        }
        // A caption is printed like the numbers, on a white box, so it reads on any texture.
        foreach (var (centre, caption) in captions)
        {
            if (sheet.Owns(centre))
            {
                page.EdgeNumbers.Add(caption.Moved(offset));
            }
        }
    }

    /// <summary>The piece numbers' circles and their captions are kept clear by everything placed after them.</summary>
    private void Reserve(MarkSpace space)
    {
        foreach (var mark in pieceNumbers)
        {
            space.Reserve(mark.Centre - new Vector2(mark.Radius), mark.Centre + new Vector2(mark.Radius));
        }
        foreach (var (_, caption) in captions)
        {
            space.Reserve(caption.Backing.Min, caption.Backing.Max);
        }
    }

    /// <summary>
    /// Puts each edge number beside its edge, inside the piece, its box just clear of the edge, in layout
    /// coordinates; the text stands upright on the page whatever the piece's rotation. In foam each carries its
    /// seam's turn and notes and keeps clear of the marks placed before it, shortened on a piece too crowded for all.
    /// </summary>
    private void PlaceEdgeNumbers(EdgeNumbering numbering, FoamTurns? turns, MarkSpace? space)
    {
        float size = NumberSize * textScale, padding = NumberPadding * textScale, gap = NumberGap * textScale;
        float height = font.CapHeight(size);
        Vector2 HalfOf(string wording) => new Vector2(font.Measure(wording, size), height) / 2f + new Vector2(padding);
        var labels = turns != null && space != null ? new SeamLabels(space, numbering.Edges.ToLookup(e => (e.PieceIndex, e.Number)), HalfOf, gap) : null;
        // The marks come piece by piece: each piece's numbers are placed together.
        foreach (var run in numbering.Marks.GroupBy(m => m.PieceIndex))
        {
            var piece = pieces[run.Key];
            if (piece.Layout == null)
            {
                // A piece left out of the print carries no numbers.
                continue;
            }
            var marks = run.Select(edge => (Edge: edge, Wordings: Wordings(edge, turns))).ToList();
            var placed = labels?.Place(piece, marks) ?? marks.Select(m => ((string, Vector2)?)(m.Wordings[0],
                NumberedEdge.LabelCentre(piece.ToPrint(m.Edge.Start), piece.ToPrint(m.Edge.End), piece.ToPrint(m.Edge.Opposite), 2f * HalfOf(m.Wordings[0]), gap))).ToList();
            foreach (var label in placed)
            {
                if (label is not var (text, centre) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
                {
                    continue;
                }
                float width = font.Measure(text, size);
                var half = HalfOf(text);
                var number = new PageText(text, centre + new Vector2(-width / 2f, height / 2f), size) { Backing = (centre - half, centre + half) };
                edgeNumbers.Add((centre, number));
            }
        }
    }

    /// <summary>
    /// What an edge's number may say, longest first: its number alone, or in foam with its seam's turn, the same
    /// text the window shows, "17 · 90° ∧ · back 6.0 mm", then "17 · 90° ∧", then "17".
    /// </summary>
    private static List<string> Wordings(NumberedEdge edge, FoamTurns? turns)
    {
        string number = edge.Number.ToString(CultureInfo.InvariantCulture);
        if (turns?.Angles.OfSeam(edge.Number) is not { } turn)
        {
            return [number];
        }
        string withTurn = $"{number} · {turn.Text}";
        return new[] { $"{withTurn}{turns.Notes?.SeamNote(edge)}", withTurn, number }.Distinct().ToList();
    }

    /// <summary>What stands beside a piece's number: "· step 4", "· flipped" for a piece cut face down, or both; null for neither.</summary>
    private static string? Caption(params string?[] parts) =>
        parts.Any(p => p != null) ? string.Join(" ", parts.Where(p => p != null).Select(p => "· " + p)) : null;

    /// <summary>
    /// Puts each piece's number, in a circle, where its layout says the number stands with room for the
    /// circle and the edge numbers around it. Every circle is as large as the widest number needs, so they
    /// read as one kind of mark.
    /// </summary>
    private void PlacePieceNumbers(AssemblyOrder? order)
    {
        var laid = pieces.Where(p => p.Layout != null).Select(p => (Piece: p, Text: p.Layout!.Number.ToString(CultureInfo.InvariantCulture))).ToList();
        if (laid.Count == 0)
        {
            return;
        }
        float k = textScale, pieceSize = PieceNumberSize * k, size = NumberSize * k, padding = NumberPadding * k, captionGap = CaptionGap * k;
        float height = font.CapHeight(pieceSize);
        float widest = laid.Max(p => font.Measure(p.Text, pieceSize));
        float radius = new Vector2(widest, height).Length() / 2f + CirclePadding * k;
        foreach (var (piece, text) in laid)
        {
            var step = order?.StepOf(piece.Layout!.Number);
            string? caption = Caption(step == null ? null : $"step {step.Number.ToString(CultureInfo.InvariantCulture)}", piece.Placement.Mirrored ? "flipped" : null);
            float captionWidth = caption == null ? 0f : font.Measure(caption, size);
            // With a caption the mark reaches further to the right: look for room for all of it first.
            // The room is printed room: on a piece printed larger it is less of the piece's own coordinates.
            float perFlat = piece.Placement.Scale;
            float edgeRoom = EdgeNumberRoom * k, foldRoom = FoldRoom * k;
            var spot = caption == null ? null : piece.Layout!.NumberSpot((radius + captionGap + captionWidth + padding + edgeRoom) / perFlat, (radius + captionGap + captionWidth + foldRoom) / perFlat);
            spot ??= piece.Layout!.NumberSpot((radius + edgeRoom) / perFlat, (radius + foldRoom) / perFlat);
            if (spot is not { } found)
            {
                continue;
            }
            var centre = piece.Placement.Apply(piece.Layout!.FlatToPaper(found.Point));
            if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
            {
                continue;
            }
            float width = font.Measure(text, pieceSize);
            var baseline = centre + new Vector2(-width / 2f, height / 2f);
            pieceNumbers.Add(new PieceMark(new PageText(text, baseline, pieceSize), centre, radius));
            if (caption != null)
            {
                // Beside the circle, centred on its height: read together, "8 · step 4".
                float captionHeight = font.CapHeight(size);
                var captionBaseline = new Vector2(centre.X + radius + captionGap, centre.Y + captionHeight / 2f);
                var backing = (captionBaseline - new Vector2(padding, captionHeight + padding), captionBaseline + new Vector2(captionWidth + padding, padding));
                captions.Add((centre, new PageText(caption, captionBaseline, size) { Backing = backing }));
            }
        }
    }
}
