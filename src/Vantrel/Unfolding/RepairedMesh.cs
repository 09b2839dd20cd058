using System.Globalization;
using System.Numerics;

namespace Vantrel.Unfolding;

/// <summary>
/// What the check of a model found and mended, in one line as a maker reads it: "12 duplicate vertices
/// welded, 3 degenerate triangles dropped, 2 edges shared by more than two triangles cut apart, 1 hole".
/// </summary>
internal sealed record RepairSummary(int WeldedVertices, int DroppedTriangles, int NonManifoldEdges, int TurnedTriangles, int Holes)
{
    public override string ToString()
    {
        var parts = new List<string>();
        void Add(int count, string one, string many, string rest, string? restOfOne = null)
        {
            if (count > 0)
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{count:N0} {(count == 1 ? one : many)}{(count == 1 ? restOfOne ?? rest : rest)}"));
            }
        }
        Add(WeldedVertices, "duplicate vertex", "duplicate vertices", " welded");
        Add(DroppedTriangles, "degenerate triangle", "degenerate triangles", " dropped");
        Add(NonManifoldEdges, "edge", "edges", " shared by more than two triangles cut apart");
        Add(TurnedTriangles, "triangle", "triangles", " turned to face the same way as their neighbours", " turned to face the same way as its neighbours");
        Add(Holes, "hole", "holes", "");
        return parts.Count == 0 ? "no repairs needed" : string.Join(", ", parts);
    }
}

/// <summary>
/// A model after its check and repair, in millimetres in its own right-handed world: triangle t has the corners
/// <see cref="Corners"/>[3t .. 3t + 2], wound counter-clockwise seen from outside, and side 3t + s runs from
/// corner s to corner s + 1. <see cref="Neighbour"/>[3t + s] is the side of the other triangle that side joins,
/// running the other way, or -1 where the model is open or was cut apart. <see cref="Source"/>[t] is the triangle
/// of the read model it came from, and <see cref="Flipped"/>[t] whether its corners were turned.
/// </summary>
internal sealed class RepairedMesh
{
    public required Vector3[] Positions { get; init; }

    public required int[] Corners { get; init; }

    public required int[] Neighbour { get; init; }

    public required int[] Source { get; init; }

    public required bool[] Flipped { get; init; }

    public required RepairSummary Summary { get; init; }

    public int TriangleCount => Corners.Length / 3;

    public Vector3 Corner(int t, int k) => Positions[Corners[3 * t + k]];

    /// <summary>The read model's corner number (0, 1 or 2) that corner k of triangle t came from.</summary>
    public int SourceCorner(int t, int k) => Flipped[t] ? (3 - k) % 3 : k;
}
