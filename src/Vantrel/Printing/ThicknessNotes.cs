using Vantrel.Foam;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// What the foam's thickness adds to a print's seams and folds: each piece's gauge (its own, or the print's), each
/// numbered side's set-back on its piece from its seam's turn and both pieces' gauges, and each fold's V-groove.
/// </summary>
internal sealed class ThicknessNotes
{
    private readonly double[] gauges;
    private readonly double? skin;
    private readonly bool inner;
    private readonly bool[] flipped;
    private readonly SeamAngles angles;
    private readonly ILookup<int, NumberedEdge> seams;

    private ThicknessNotes(double[] gauges, double? skin, bool inner, bool[] flipped, SeamAngles angles, EdgeNumbering numbering)
    {
        this.gauges = gauges;
        this.skin = skin;
        this.inner = inner;
        this.flipped = flipped;
        this.angles = angles;
        seams = numbering.Edges.ToLookup(e => e.Number);
    }

    /// <summary>
    /// The notes for a print with <paramref name="thickness"/>, or where a piece of the document has a gauge of its
    /// own; null when there is no thickness to tell, so a print without one stays as it was. The pieces
    /// <paramref name="flipped"/> tells (counted from 0) are cut face down: their notes name the sheet's faces, their
    /// front lying on its back.
    /// </summary>
    public static ThicknessNotes? For(CostumeWorkspace workspace, EdgeNumbering numbering, SeamAngles angles, FoamThickness? thickness,
        IEnumerable<bool>? flipped = null)
    {
        var own = workspace.Patterns.Select(p => p.sourceRecord?.FoamGauge).ToList();
        float? document = workspace.tempCostumeData?.FoamGauge is { } mm && FoamGauge.Problem(mm) == null ? mm : null;
        if (thickness == null && document == null && own.All(g => g == null))
        {
            return null;
        }
        double fallback = thickness?.Gauge ?? document ?? own.First(g => g != null)!.Value;
        return new ThicknessNotes(own.Select(g => g is { } mm && FoamGauge.Problem(mm) == null ? mm : fallback).ToArray(), thickness?.Skin, thickness?.Inner ?? false,
            [.. flipped ?? []], angles, numbering);
    }

    /// <summary>
    /// Whether the outline printed is the foam's inner face (the model is the wearer's side): the other face, where
    /// the bevel ends, is then the front, reaching beyond the outline at a convex seam and set back inside it at a
    /// concave one, the mitre being the same turned inside out.
    /// </summary>
    public bool Inner => inner;

    /// <summary>Whether the bevel's far end lies beyond the outline: at a concave seam, or at a convex one when the outline is the inner face's.</summary>
    public bool Beyond(Bend bend) => (bend == Bend.Concave) != inner;

    /// <summary>
    /// The legend's entry for the thickness, longest first: the gauge (or the range of the pieces' own) and what
    /// "back" (or "front") and "V" measure; with a piece cut face down, that its notes name the other face.
    /// </summary>
    public IReadOnlyList<string> LegendWordings()
    {
        double least = gauges.Length > 0 ? gauges.Min() : 0, most = gauges.Length > 0 ? gauges.Max() : 0;
        string foam = least == most ? $"foam {FoamGauge.GaugeText(least)}" : $"foam {FoamGauge.GaugeText(least)[..^3]}–{FoamGauge.GaugeText(most)}, each piece its own";
        string face = inner ? "front" : "back";
        if (flipped.Any(f => f))
        {
            string other = inner ? "back" : "front";
            return
            [
                $"{foam}: {face} = where the bevel leaves the {face}, from the outline, {other} on a flipped piece; V = a fold's V-groove",
                $"{foam}: {face}, flipped {other} = bevel's set-back, V = groove",
                foam,
            ];
        }
        return
        [
            $"{foam}: {face} = where the bevel leaves the {face}, from the outline; V = a fold's V-groove",
            $"{foam}: {face} = bevel's set-back, V = groove",
            foam,
        ];
    }

    /// <summary>
    /// The face of the sheet where the bevel of piece <paramref name="piece"/> (counted from 0) leaves its other face:
    /// the back where the outline is the foam's front, the front where it is the inner face; the other way round for a
    /// piece cut face down.
    /// </summary>
    public string FaceOf(int piece) => inner != (piece >= 0 && piece < flipped.Length && flipped[piece]) ? "front" : "back";

    /// <summary>The gauge piece <paramref name="piece"/> (counted from 0) is cut from.</summary>
    public double GaugeOf(int piece) => piece >= 0 && piece < gauges.Length ? gauges[piece] : gauges.Length > 0 ? gauges[0] : FoamGauge.Thinnest;

    /// <summary>Whether every piece is cut from the same gauge.</summary>
    public bool OneGauge => gauges.Distinct().Count() <= 1;

    /// <summary>The gauge of the piece across the seam from <paramref name="edge"/>: the other side of its number.</summary>
    public double PartnerGauge(NumberedEdge edge)
    {
        foreach (var other in seams[edge.Number])
        {
            if (other != edge)
            {
                return GaugeOf(other.PieceIndex);
            }
        }
        return GaugeOf(edge.PieceIndex);
    }

    /// <summary>The set-back of the bevel on the piece of <paramref name="edge"/> over the seam's turns, least and most; null where the seam is flat or not known.</summary>
    public (double Least, double Most, Bend Bend)? SetBack(NumberedEdge edge, SeamTurn? turn)
    {
        if (turn is not { } t || t.Bend == Bend.Flat)
        {
            return null;
        }
        double own = GaugeOf(edge.PieceIndex), other = PartnerGauge(edge);
        return (FoamGauge.SetBack(own, other, t.Least), FoamGauge.SetBack(own, other, t.Most), t.Bend);
    }

    /// <summary>The set-back at one numbered side, from that side's own turn; 0 where it is flat or not known.</summary>
    public double SideSetBack(NumberedEdge edge) =>
        SetBack(edge, angles.OfSide(edge.PieceIndex, edge.WalkIndex, edge.Side)) is { } s ? s.Most : 0;

    /// <summary>
    /// What a seam's number adds on its piece: " · back 6.0 mm" where the bevel leaves the back inside the outline
    /// (" · front 6.0 mm" on a piece cut face down, its back being up),
    /// " · back +6.0 mm" at a concave seam where the back reaches beyond it, and with unequal gauges that piece's bevel,
    /// or " · cut square" on a thick piece that ends square.
    /// </summary>
    public string SeamNote(NumberedEdge edge)
    {
        if (SetBack(edge, angles.OfSeam(edge.Number)) is not var (least, most, bend))
        {
            return "";
        }
        double own = GaugeOf(edge.PieceIndex);
        bool unequal = Math.Abs(own - PartnerGauge(edge)) > 1e-6;
        if (unequal && least == 0 && most == 0)
        {
            // The thick piece of a shallow seam with a thin one: its end takes the thin one's bevel.
            return " · cut square";
        }
        string sign = bend == Bend.Mixed ? "±" : Beyond(bend) ? "+" : "";
        string note = $" · {FaceOf(edge.PieceIndex)} {sign}{FoamGauge.Tenths(least, most)} mm";
        if (unequal)
        {
            note += $" · bevel {Degrees(FoamGauge.Bevel(own, least), FoamGauge.Bevel(own, most))}";
        }
        return note;
    }

    /// <summary>What a fold's turn adds: the width of its V-groove, " · V 10.0 mm"; nothing where it is flat.</summary>
    public string FoldNote(FoldLine line)
    {
        if (line.Turn is not { } turn || turn.Bend == Bend.Flat)
        {
            return "";
        }
        var (least, most) = GrooveWidths(line.Piece, turn);
        return $" · V {FoamGauge.Tenths(least, most)} mm";
    }

    /// <summary>The groove's width at the least and the most of a fold's turn on piece <paramref name="piece"/>.</summary>
    public (double Least, double Most) GrooveWidths(int piece, SeamTurn turn)
    {
        double gauge = GaugeOf(piece);
        double s = FoamGauge.SkinOf(gauge, skin);
        return (FoamGauge.GrooveWidth(gauge, s, turn.Least), FoamGauge.GrooveWidth(gauge, s, turn.Most));
    }

    private static string Degrees(double least, double most)
    {
        string a = least.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        string b = most.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        return a == b ? $"{a}°" : $"{a}–{b}°";
    }
}
