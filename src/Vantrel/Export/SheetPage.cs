using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Export;

/// <summary>A line of text: its start on the baseline and its size (one em), in millimetres on the page.</summary>
internal readonly record struct PageText(string Text, Vector2 Baseline, float Size)
{
    /// <summary>For an edge number: the white box behind it, so it stays legible on dark pieces. Empty for other text.</summary>
    public (Vector2 Min, Vector2 Max) Backing { get; init; }
}

/// <summary>
/// A filled triangle, and for a textured one the map from texel coordinates (pixels, row 0 at v = 0) onto the
/// page; null when the piece has no texture or the triangle's texture coordinates lie on one line.
/// </summary>
internal readonly record struct FillTriangle(Vector2 A, Vector2 B, Vector2 C, Matrix3x2? TextureMap);

/// <summary>The part of one piece's fill that falls on a sheet: its colour, its texture if any, and its triangles.</summary>
internal sealed class PieceFill
{
    public required Color Color { get; init; }

    public Texture2D? Texture { get; init; }

    public List<FillTriangle> Triangles { get; } = new();
}

/// <summary>
/// Everything drawn on one printed sheet, in millimetres from the page's top-left corner with y downwards.
/// Lines are already clipped to the printable area; fills are clipped by whoever draws them.
/// </summary>
internal sealed partial class SheetPage
{
    public required int Number { get; init; }

    public required int Count { get; init; }

    /// <summary>Row and column of the sheet in the grid, counting from 1.</summary>
    public required int Row { get; init; }

    public required int Column { get; init; }

    public required float Width { get; init; }

    public required float Height { get; init; }

    public required Vector2 PrintableMin { get; init; }

    public required Vector2 PrintableMax { get; init; }

    /// <summary>Three corners per light-grey tab triangle.</summary>
    public List<Vector2> TabCorners { get; } = new();

    public List<PieceFill> Fills { get; } = new();

    public List<Segment> Cut { get; } = new();

    public List<Segment> Mountain { get; } = new();

    public List<Segment> Valley { get; } = new();

    /// <summary>The edge numbers whose place lies on this sheet, each on its white box.</summary>
    public List<PageText> EdgeNumbers { get; } = new();

    /// <summary>The sheet label and the check line's caption, in the margin.</summary>
    public List<PageText> Labels { get; } = new();

    /// <summary>A line exactly <see cref="PrintJob.CheckLineLength"/> long, and the short ticks at its ends.</summary>
    public required Segment CheckLine { get; init; }

    public required Segment[] CheckTicks { get; init; }
}
