using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Printing;

/// <summary>
/// Where a piece prints: its layout on the paper scaled by <see cref="Scale"/> about the layout's corner, when
/// <see cref="Mirrored"/> mirrored left to right (a piece cut face down), turned by <see cref="Angle"/> (radians, less
/// than a quarter turn either way, the way a quarter turn goes) and then by <see cref="QuarterTurns"/> quarter turns,
/// and moved by <see cref="Offset"/>, into the print plane, on which every sheet of the print is a
/// rectangle. The one transform from a piece's layout to the print: every page, and so every writer, takes the
/// pieces through it. Texts are placed by where their marks land, never through it, so they read the right way
/// round on a mirrored piece. The document's own layout is <see cref="Identity"/>.
/// </summary>
internal readonly record struct PrintPlacement(float Scale, int QuarterTurns, Vector2 Offset, bool Mirrored = false, float Angle = 0f)
{
    public static readonly PrintPlacement Identity = new(1f, 0, Vector2.Zero);

    public bool IsIdentity => Scale == 1f && QuarterTurns == 0 && Offset == Vector2.Zero && !Mirrored && Angle == 0f;

    /// <summary>Whether lengths print as they are laid out: only turned and moved.</summary>
    public bool KeepsSize => Scale == 1f;

    /// <summary>A point of the layout in the print plane; the identity leaves it exactly as it is.</summary>
    public Vector2 Apply(Vector2 layout) => IsIdentity ? layout : Turn(layout * Scale) + Offset;

    /// <summary>A direction turned (and mirrored) as the piece is, keeping its length: what stays at its printed size.</summary>
    public Vector2 Turn(Vector2 d)
    {
        d = Mirrored ? new Vector2(-d.X, d.Y) : d;
        if (Angle != 0f)
        {
            // The quarter turns are exact; only a finer turn takes a sine and a cosine.
            var (sin, cos) = MathF.SinCos(Angle);
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        return (QuarterTurns & 3) switch
        {
            0 => d,
            1 => new Vector2(-d.Y, d.X),
            2 => -d,
            _ => new Vector2(d.Y, -d.X),
        };
    }

    /// <summary>
    /// A path of the layout in the print plane. Mirrored, a closed path would go round the other way: its points are
    /// taken backwards, so an outline keeps its paper on the same side and a blade goes round as it does unmirrored.
    /// </summary>
    public PaperPath Map(PaperPath path)
    {
        if (IsIdentity)
        {
            return path;
        }
        var points = path.Points.Select(Apply);
        return new PaperPath((Mirrored && path.Closed ? points.Reverse() : points).ToArray(), path.Closed);
    }

    /// <summary>A piece's outline in the print plane, each path as <see cref="Map(PaperPath)"/> takes it.</summary>
    public PieceOutline Map(PieceOutline outline) => IsIdentity
        ? outline
        : new PieceOutline(outline.Outlines.Select(Map).ToList(), outline.Holes.Select(Map).ToList(), outline.Slits.Select(Map).ToList());

    /// <summary>The same placement moved so that a box that it maps to <paramref name="min"/> lands at <paramref name="at"/>.</summary>
    public PrintPlacement MovedTo(Vector2 min, Vector2 at) => this with { Offset = Offset + at - min };

    /// <summary>The box from <paramref name="min"/> to <paramref name="max"/> turned (not moved): the upright box round its turned corners.</summary>
    public (Vector2 Min, Vector2 Max) TurnBox(Vector2 min, Vector2 max)
    {
        var a = Turn(min);
        var b = Turn(max);
        var c = Turn(new Vector2(min.X, max.Y));
        var d = Turn(new Vector2(max.X, min.Y));
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
