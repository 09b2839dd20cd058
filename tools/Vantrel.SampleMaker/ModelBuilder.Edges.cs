/*
 * Turns stored polygon faces and their unfolding into fan triangles and one edge record per
 * triangle side. Side s of triangle t has index 3 * t + s in all the arrays here and runs from
 * corner s to the next corner. `MakeTriangles` first pairs up the sides, then numbers the pairs,
 * then fills the records from the 3D vertices, asking `CarriesTab` about cuts. `SetTabAngles`
 * comes last, because it reads the finished tab flags and works on the flat layout instead. Each
 * face's `FirstTriangle` must already be set, with the ranges of the faces not overlapping.
 */
using System.Numerics;

namespace Vantrel.SampleMaker;

public sealed partial class ModelBuilder
{
    /// <summary>The fan triangles of every face and the edge record of every triangle side.</summary>
    private (SampleTriangle[] Triangles, SampleEdge[] Edges) MakeTriangles(
        List<StoredFace> stored, FaceSide?[][] partners, Unfolding unfolded)
    {
        // A face of n corners gives n - 2 triangles: a quad 2, a pentagon 3.
        int count = stored.Sum(f => f.Corners.Length - 2);
        var triangles = new SampleTriangle[count];
        var partnerOf = new int[3 * count];
        var kind = new SideKind[3 * count];
        for (int faceIndex = 0; faceIndex < stored.Count; faceIndex++)
        {
            var face = stored[faceIndex];
            int n = face.Corners.Length;
            for (int i = 0; i + 2 < n; i++)
            {
                int t = face.FirstTriangle + i;
                // Every triangle of the fan starts at corner 0: a pentagon becomes (0, 1, 2), (0,
                // 2, 3), (0, 3, 4).
                triangles[t] = new SampleTriangle(face.Corners[0], face.Corners[i + 1], face.Corners[i + 2],
                    face.TexCoords[0], face.TexCoords[i + 1], face.TexCoords[i + 2],
                    face.Normal, face.Material, faceIndex, face.Piece);
                // Side 0 of a later fan triangle is side 2 of the one before, run the other way.
                // In a quad whose first triangle is 10, index 33 pairs with 32, and the next step
                // records the reverse link.
                if (i > 0)
                {
                    (partnerOf[3 * t], kind[3 * t]) = (3 * (t - 1) + 2, SideKind.Diagonal);
                }
                if (i + 3 < n)
                {
                    (partnerOf[3 * t + 2], kind[3 * t + 2]) = (3 * (t + 1), SideKind.Diagonal);
                }
            }
            // The face's own sides are what the diagonals leave over: side 0 of the first
            // triangle, side 1 of each, and side 2 of the last.
            for (int j = 0; j < n; j++)
            {
                int index = FaceSideIndex(face, j);
                if (partners[faceIndex][j] is { } other)
                {
                    partnerOf[index] = FaceSideIndex(stored[other.Face], other.Side);
                    // A side with a partner is a fold if the unfolding kept the two faces together
                    // there, otherwise a cut.
                    kind[index] = unfolded.Joined[faceIndex][j] ? SideKind.Fold : SideKind.Cut;
                }
                else
                {
                    (partnerOf[index], kind[index]) = (-1, SideKind.Border);
                }
            }
        }

        // Both sides of a pair get one id, numbered by the side met first. If only 2 and 3 are
        // partners among six sides, the ids are 0, 1, 2, 2, 3, 4.
        var uniqueIds = new int[3 * count];
        Array.Fill(uniqueIds, -1);
        int nextId = 0;
        for (int i = 0; i < uniqueIds.Length; i++)
        {
            if (uniqueIds[i] < 0)
            {
                uniqueIds[i] = nextId;
                if (partnerOf[i] >= 0)
                {
                    uniqueIds[partnerOf[i]] = nextId;
                }
                nextId++;
            }
        }

        var edges = new SampleEdge[3 * count];
        for (int i = 0; i < edges.Length; i++)
        {
            int t = i / 3, s = i % 3;
            var a = vertices[triangles[t].Corner(s)];
            var b = vertices[triangles[t].Corner((s + 1) % 3)];
            int partner = partnerOf[i];
            var edge = new SampleEdge
            {
                TriangleIndex = t,
                LeftAngle = TabAngle,
                RightAngle = TabAngle,
                EdgeSize = TabSize,
                UniqueEdgeId = uniqueIds[i],
                Partner = partner,
                IsDiagonal = kind[i] == SideKind.Diagonal,
            };
            if (partner < 0)
            {
                // A side without a partner is on the outline, but no tab is set for it; -1 marks
                // the missing angle and shared id.
                edges[i] = edge with { EdgeAngle = -1, IsExterior = 1, SharedEdgeId = -1 };
                continue;
            }
            // Both sides take the fold direction seen from the side listed first, which settles it for faces
            // that lie in one plane, where rounding alone decides the sign.
            var na = triangles[t].Normal;
            var nk = triangles[partner / 3].Normal;
            var along = Vector3.Normalize(b - a);
            // 1 when the neighbour's normal leans away across the side, or the faces are exactly
            // level. With the side along +x, this normal +z and the neighbour's -y, the cross
            // product is -z and the dot product -1, giving 1.
            int edgeType = Vector3.Dot(Vector3.Cross(along, nk), na) <= 0 ? 1 : 0;
            // `EdgeAngle` is the cosine between the normals for unit normals: 1 for level faces, 0
            // for a right angle. `EdgeType` is copied from a partner with a lower index, so this
            // loop must run upwards.
            edges[i] = edge with
            {
                EdgeAngle = Vector3.Dot(na, nk),
                EdgeType = partner < i ? edges[partner].EdgeType : edgeType,
                IsExterior = kind[i] == SideKind.Cut ? 1 : 0,
                HasTab = kind[i] == SideKind.Cut && CarriesTab(triangles, i, partner) ? 1 : 0,
                SharedEdgeId = uniqueIds[i],
            };
        }
        SetTabAngles(triangles, edges, unfolded, stored);
        return (triangles, edges);
    }

    /// <summary>
    /// Where two tabbed outline sides meet at a gentle bend, both tab ends take half the angle outside the bend,
    /// so that the tabs along a curved or subdivided edge join into one band; elsewhere they keep their slope.
    /// </summary>
    private void SetTabAngles(SampleTriangle[] triangles, SampleEdge[] edges, Unfolding unfolded, List<StoredFace> stored)
    {
        // Uses the same fan order as the triangles, so `flat[i]` is the start point of side i on
        // the flat.
        var flat = new Vec2d[edges.Length];
        for (int f = 0; f < stored.Count; f++)
        {
            var q = unfolded.FaceFlat[f];
            for (int i = 0; i + 2 < q.Length; i++)
            {
                int t = stored[f].FirstTriangle + i;
                (flat[3 * t], flat[3 * t + 1], flat[3 * t + 2]) = (q[0], q[i + 1], q[i + 2]);
            }
        }
        // Rounds to thousandths so that corners reached by different calculations can still match
        // as dictionary keys: 12.34567 becomes 12346.
        static (long, long) Key(Vec2d p) => ((long)Math.Round(p.X * 1000), (long)Math.Round(p.Y * 1000));

        // Outline sides of each piece by their start point on the flat.
        var starting = new Dictionary<(int Piece, (long, long) At), List<int>>();
        // Sides without a tab are listed too, so that the lookup below sees every outline side
        // leaving a point.
        for (int i = 0; i < edges.Length; i++)
        {
            if (edges[i].IsExterior != 0)
            {
                var key = (triangles[i / 3].Piece, Key(flat[i]));
                if (!starting.TryGetValue(key, out var list))
                {
                    starting[key] = list = [];
                }
                list.Add(i);
            }
        }
        var joinedEnd = new (bool Left, bool Right)[edges.Length];
        for (int i = 0; i < edges.Length; i++)
        {
            if (edges[i].HasTab == 0 || edges[i].IsExterior == 0)
            {
                continue;
            }
            var a = flat[i];
            // The next corner within the same triangle, wrapping round: for i = 11 it is index 9,
            // not 12.
            var b = flat[i - i % 3 + (i % 3 + 1) % 3];
            // Joins only where exactly one outline side of the piece starts at this end and has a
            // tab; where several start, the neighbour would be ambiguous.
            if (!starting.TryGetValue((triangles[i / 3].Piece, Key(b)), out var next) || next.Count != 1
                || edges[next[0]].HasTab == 0)
            {
                continue;
            }
            int j = next[0];
            var c = flat[j - j % 3 + (j % 3 + 1) % 3];
            var d1 = b - a;
            var d2 = c - b;
            // The angle on the left of the path a, b, c: half a turn when it runs straight, 160
            // degrees after a left turn of 20, so each tab end then takes 80. Bends of more than
            // 30 degrees keep their slopes.
            double outside = Math.PI - Math.Atan2(Vec2d.Cross(d1, d2), Vec2d.Dot(d1, d2));
            if (Math.Abs(outside - Math.PI) <= Math.PI / 6)
            {
                float half = (float)(outside / 2);
                edges[i] = edges[i] with { RightAngle = half };
                edges[j] = edges[j] with { LeftAngle = half };
                joinedEnd[i] = (joinedEnd[i].Left, true);
                joinedEnd[j] = (true, joinedEnd[j].Right);
            }
        }

        // A tab too wide for its side would be narrowed by turning both of its ends, and a joined end would
        // then cross its neighbour's: steepen the free ends instead, so the tab keeps a short top.
        for (int i = 0; i < edges.Length; i++)
        {
            var e = edges[i];
            if (e.HasTab == 0 || e.IsExterior == 0)
            {
                continue;
            }
            double len = (flat[i - i % 3 + (i % 3 + 1) % 3] - flat[i]).Length;
            // How far each sloped end eats into the top of the tab. A joined end steeper than 90
            // degrees gives a negative inset, because it leans outwards.
            double inLeft = e.EdgeSize / Math.Tan(e.LeftAngle), inRight = e.EdgeSize / Math.Tan(e.RightAngle);
            if (inLeft + inRight <= 0.9 * len)
            {
                continue;
            }
            var (left, right) = joinedEnd[i];
            // Both ends already match their neighbours, so changing either would open the band.
            if (left && right)
            {
                continue;
            }
            // The free ends share what is left of 90% of the side. With length 10, tab size 6 and
            // two free ends at 45 degrees, the insets total 12; each becomes 4.5, and the angle
            // about 53 degrees.
            double free = 0.9 * len - (left ? inLeft : 0) - (right ? inRight : 0);
            // The floor of 5% keeps the inset positive when the joined end has used up the
            // allowance.
            double each = Math.Max(0.05 * len, free / (left || right ? 1 : 2));
            float steep = (float)Math.Atan2(e.EdgeSize, each);
            edges[i] = e with { LeftAngle = left ? e.LeftAngle : steep, RightAngle = right ? e.RightAngle : steep };
        }
    }

    /// <summary>Which side of a cut gets the tab: the piece of lower rank, else the side running along the up
    /// direction, else the side listed first.</summary>
    private bool CarriesTab(SampleTriangle[] triangles, int side, int partner)
    {
        // Asked once from each side of a cut, so the answers must be opposite. Rank and index
        // order swap with the arguments; the direction test relies on the two sides running the
        // edge in opposite directions.
        int rank = pieces[triangles[side / 3].Piece].TabRank;
        int otherRank = pieces[triangles[partner / 3].Piece].TabRank;
        if (rank != otherRank)
        {
            return rank < otherRank;
        }
        var t = triangles[side / 3];
        var a = vertices[t.Corner(side % 3)];
        var b = vertices[t.Corner((side % 3 + 1) % 3)];
        float along = Vector3.Dot(Vector3.Normalize(b - a), Vector3.Normalize(Up));
        // A side nearly at right angles to `Up` has a dot product whose sign is mostly rounding,
        // so the index decides instead.
        if (MathF.Abs(along) > 1e-3f)
        {
            return along > 0;
        }
        return side < partner;
    }

    /// <summary>
    /// Border has no partner, Diagonal lies between fan triangles of one face, Fold joins two faces
    /// on the flat, and Cut separates them. Border and Cut sides form the outline.
    /// </summary>
    private enum SideKind
    {
        Border,
        Diagonal,
        Fold,
        Cut,
    }
}
