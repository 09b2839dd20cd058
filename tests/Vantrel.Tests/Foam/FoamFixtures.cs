using System.Numerics;
using Vantrel.Model;
using Vantrel.Printing;

namespace Vantrel.Tests.Foam;

/// <summary>One flat quadrilateral of a piece (clockwise with x right and y up, so tabs fall outside) and where its corners lie folded.</summary>
internal sealed record FoamFace(int Piece, Vector2[] Flat, Vector3[] Folded);

/// <summary>
/// Documents built from faces, each cut into two triangles. Edge records come from the folded corners: a side
/// whose other side lies on the same piece at the same flat place is a fold (mountain where the faces turn
/// away behind the printed side); every other side is an outline side, the first of a pair carrying a tab.
/// Normals and edge angles are stored as a sound document stores them.
/// </summary>
internal static class FoamFixtures
{
    public const string Workspace = "Foam";

    /// <summary>
    /// A regular prism of <paramref name="sides"/> upright faces 30 high around a circle of radius 20, printed
    /// side out: one piece per face, or all faces in one strip closed by one seam.
    /// </summary>
    public static CostumeFileData Prism(int sides, bool onePiece)
    {
        const float radius = 20, height = 30;
        float width = 2 * radius * MathF.Sin(MathF.PI / sides);
        Vector3 Around(int j, float y)
        {
            float angle = -2 * MathF.PI * j / sides;
            return new Vector3(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));
        }
        var faces = Enumerable.Range(0, sides).Select(j =>
        {
            float x0 = onePiece ? j * width : 0, x1 = onePiece ? (j + 1) * width : width;
            return new FoamFace(onePiece ? 0 : j,
                [new(x0, 0), new(x0, height), new(x1, height), new(x1, 0)],
                [Around(j, 0), Around(j, height), Around(j + 1, height), Around(j + 1, 0)]);
        });
        return FromFaces([.. faces]);
    }

    /// <summary>
    /// An upright prism 30 high on an L-shaped section, 20 by 20 with a 10 by 10 notch, printed side out, one piece per
    /// face: five outside corners and one inside corner, between faces 2 and 3 (counted from 0), both 10 wide.
    /// </summary>
    public static CostumeFileData LPrism()
    {
        const float height = 30;
        Vector2[] section = [new(0, 0), new(0, 20), new(10, 20), new(10, 10), new(20, 10), new(20, 0)];
        var faces = Enumerable.Range(0, section.Length).Select(j =>
        {
            Vector2 from = section[j], to = section[(j + 1) % section.Length];
            float width = Vector2.Distance(from, to);
            return new FoamFace(j,
                [new(0, 0), new(0, height), new(width, height), new(width, 0)],
                [new(from.X, 0, from.Y), new(from.X, height, from.Y), new(to.X, height, to.Y), new(to.X, 0, to.Y)]);
        });
        return FromFaces([.. faces]);
    }

    /// <summary>
    /// A wall 20 high standing on a lip <paramref name="lip"/> wide that turns out from its foot at an inside corner of
    /// 90° (seen from the printed side), then a brim 20 wide falling away from the lip by 10°; all 20 deep, printed side
    /// out: one piece bent twice, or wall, lip and brim each a piece of its own.
    /// </summary>
    public static CostumeFileData Brim(float lip, bool onePiece)
    {
        const float depth = 20;
        float fall = 10 * MathF.PI / 180;
        // The section: out from the wall and up, the wall at out = 0.
        Vector2[] section = [new(0, 20), new(0, 0), new(lip, 0), new(lip + 20 * MathF.Cos(fall), -20 * MathF.Sin(fall))];
        float along = 0;
        var faces = new List<FoamFace>();
        for (int j = 0; j + 1 < section.Length; j++)
        {
            float width = Vector2.Distance(section[j], section[j + 1]);
            float x0 = onePiece ? along : 0, x1 = x0 + width;
            faces.Add(new FoamFace(onePiece ? 0 : j,
                [new(x0, 0), new(x0, depth), new(x1, depth), new(x1, 0)],
                [new(section[j].X, section[j].Y, depth), new(section[j].X, section[j].Y, 0), new(section[j + 1].X, section[j + 1].Y, 0), new(section[j + 1].X, section[j + 1].Y, depth)]));
            along += width;
        }
        return FromFaces(faces);
    }

    /// <summary>
    /// Two 10 × 10 squares side by side along y = 10, the second turned about that line by
    /// <paramref name="degrees"/>: towards the printed side (an inside corner) for positive angles.
    /// </summary>
    public static CostumeFileData Hinge(float degrees, bool onePiece)
    {
        float a = degrees * MathF.PI / 180;
        Vector3 Fold(Vector2 p) => new(p.X, 10 + (p.Y - 10) * MathF.Cos(a), (p.Y - 10) * MathF.Sin(a));
        Vector2[] first = [new(0, 0), new(0, 10), new(10, 10), new(10, 0)];
        Vector2[] second = [new(0, 10), new(0, 20), new(10, 20), new(10, 10)];
        return FromFaces(
        [
            new FoamFace(0, first, first.Select(p => new Vector3(p, 0)).ToArray()),
            new FoamFace(onePiece ? 0 : 1, second, second.Select(Fold).ToArray()),
        ]);
    }

    public static CostumeFileData FromFaces(IReadOnlyList<FoamFace> faces, int edgeThreshold = 170)
    {
        var flat = new List<Vector2[]>();
        var folded = new List<Vector3[]>();
        var pieceOf = new List<int>();
        foreach (var face in faces)
        {
            foreach (int[] corners in new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 3 } })
            {
                flat.Add(corners.Select(c => face.Flat[c]).ToArray());
                folded.Add(corners.Select(c => face.Folded[c]).ToArray());
                pieceOf.Add(face.Piece);
            }
        }
        // The printed side is +z of the flat: clockwise flat triangles have it opposite their folded winding.
        var normals = folded.Select(f => -SafeNormal(f)).ToList();

        var mesh = new MeshFileData { Name = "Mesh", WorkspaceName = Workspace };
        var unfold = new UnfoldMeshFileData { Name = "Unfold", ParentName = "Mesh", WorkspaceName = Workspace };
        var ids = new Dictionary<(Vector3, Vector3), int>();
        var tabbed = new HashSet<(Vector3, Vector3)>();
        var withSide = new Dictionary<(Vector3, Vector3), List<int>>();
        for (int t = 0; t < flat.Count; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                var key = Key(folded[t][k], folded[t][(k + 1) % 3]);
                if (!withSide.TryGetValue(key, out var list))
                {
                    withSide[key] = list = [];
                }
                list.Add(t);
            }
        }
        for (int t = 0; t < flat.Count; t++)
        {
            var poly = new PolyData { MaterialId = 0, Positions = [.. flat[t]] };
            for (int k = 0; k < 3; k++)
            {
                var key = Key(folded[t][k], folded[t][(k + 1) % 3]);
                if (!ids.TryGetValue(key, out int id))
                {
                    ids[key] = id = ids.Count;
                }
                var edge = new EdgeFileData { UniqueEdgeId = id, EdgeSize = 3, LeftAngle = MathF.PI / 4, RightAngle = MathF.PI / 4 };
                int partner = -1;
                foreach (int other in withSide[key])
                {
                    if (other != t)
                    {
                        partner = other;
                        break;
                    }
                }
                if (partner >= 0 && pieceOf[partner] == pieceOf[t] && flat[partner].Contains(flat[t][k]) && flat[partner].Contains(flat[t][(k + 1) % 3]))
                {
                    edge.EdgeAngle = Vector3.Dot(normals[t], normals[partner]);
                    var far = FarCorner(folded[partner], folded[t][k], folded[t][(k + 1) % 3]);
                    edge.EdgeType = Vector3.Dot(far - folded[t][k], normals[t]) < 0 ? 0 : 1;
                }
                else
                {
                    edge.IsExterior = 1;
                    edge.EdgeAngle = -1;
                    edge.HasTab = partner >= 0 && tabbed.Add(key) ? 1 : 0;
                }
                poly.Edges.Add(edge);
            }
            unfold.Polys.Add(poly);
            for (int k = 0; k < 3; k++)
            {
                mesh.Positions.Add(folded[t][k]);
                mesh.Normals.Add(normals[t]);
                mesh.TexCoords.Add(flat[t][k] / 100f);
            }
            mesh.MaterialIds.Add(0);
        }

        var workspace = new WorkspaceFileData
        {
            Name = Workspace,
            ShowTabs = 1,
            EdgeThreshold = edgeThreshold,
            PageWidth = 297,
            PageHeight = 210,
            MarginLeft = 10,
            MarginTop = 10,
        };
        workspace.Materials.Add(new MaterialData { Name = "foam", Color = new Vantrel.Engine.Color(0.3f, 0.3f, 0.35f, 1) });
        var doc = new CostumeFileData();
        doc.WorkspaceData.Add(workspace);
        doc.MeshData.Add(mesh);
        doc.UnfoldMeshData.Add(unfold);
        int pieces = pieceOf.Max() + 1;
        for (int piece = 0; piece < pieces; piece++)
        {
            doc.PatternData.Add(new PatternFileData
            {
                Name = "piece " + piece,
                WorkspaceName = Workspace,
                ParentWorkspaceName = Workspace,
                ParentName = "Unfold",
                Transform = Matrix4x4.CreateTranslation(10 + 40 * (piece % 6), 10 + 50 * (piece / 6), 0),
                Indices = Enumerable.Range(0, flat.Count).Where(t => pieceOf[t] == piece).ToList(),
            });
        }
        return doc;
    }

    /// <summary>The corner of a triangle that is neither end of the side it shares.</summary>
    private static Vector3 FarCorner(Vector3[] triangle, Vector3 a, Vector3 b)
    {
        foreach (var p in triangle)
        {
            if (p != a && p != b)
            {
                return p;
            }
        }
        return triangle[0];
    }

    /// <summary>The unit normal the corners wind around, or zero for a triangle with none.</summary>
    private static Vector3 SafeNormal(Vector3[] p)
    {
        var n = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
        float length = n.Length();
        return length > 1e-9f && float.IsFinite(length) ? n / length : Vector3.Zero;
    }

    private static (Vector3, Vector3) Key(Vector3 a, Vector3 b)
    {
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
        (a, b) = (Round(a), Round(b));
        return a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
    }
}
