using System.Numerics;
using Vantrel.Model;
using Vantrel.Tests.Builder;

namespace Vantrel.Tests.Sizing;

/// <summary>One triangle of a fixture: its corners on the model, the way its surface faces, and its flat copy.</summary>
internal sealed record FoldedTriangle(Vector3[] Folded, Vector3 Normal, Vector2[] Flat);

/// <summary>Documents with a real folded model: prisms whose sides are unfolded into true-size strips.</summary>
internal static class FoldedFixtures
{
    /// <summary>
    /// The sides of a regular <paramref name="sides"/>-sided prism, each <paramref name="side"/> wide, standing
    /// from height <paramref name="bottom"/> to <paramref name="bottom"/> + <paramref name="height"/> around
    /// (<paramref name="centreX"/>, 0); <paramref name="leaveOut"/> sides at the end are missing, leaving a slot.
    /// </summary>
    public static List<FoldedTriangle> Prism(int sides, float side, float height, float centreX = 0, float bottom = 0, int leaveOut = 0)
    {
        float radius = side / (2 * MathF.Sin(MathF.PI / sides));
        Vector3 Corner(int i, float y)
        {
            float angle = 2 * MathF.PI * i / sides;
            return new Vector3(centreX + radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));
        }
        var triangles = new List<FoldedTriangle>();
        for (int i = 0; i < sides - leaveOut; i++)
        {
            Vector3 b0 = Corner(i, bottom), b1 = Corner(i + 1, bottom), t0 = Corner(i, bottom + height), t1 = Corner(i + 1, bottom + height);
            float middle = 2 * MathF.PI * (i + 0.5f) / sides;
            var outward = new Vector3(MathF.Cos(middle), 0, MathF.Sin(middle));
            float x = i * side;
            Vector2 f00 = new(x, 0), f10 = new(x + side, 0), f11 = new(x + side, height), f01 = new(x, height);
            triangles.Add(new FoldedTriangle([b0, b1, t1], outward, [f00, f10, f11]));
            triangles.Add(new FoldedTriangle([b0, t1, t0], outward, [f00, f11, f01]));
        }
        return triangles;
    }

    /// <summary>One workspace, one mesh and its unfold mesh, and one piece per group of triangles, laid out side by side on the paper.</summary>
    public static CostumeFileData Document(params List<FoldedTriangle>[] pieces)
    {
        var mesh = new MeshFileData { Name = "Mesh", WorkspaceName = CostumeFixtures.Workspace };
        var unfold = new UnfoldMeshFileData { Name = "Unfold", ParentName = "Mesh", WorkspaceName = CostumeFixtures.Workspace };
        var doc = new CostumeFileData();
        doc.WorkspaceData.Add(new WorkspaceFileData { Name = CostumeFixtures.Workspace });
        doc.MeshData.Add(mesh);
        doc.UnfoldMeshData.Add(unfold);
        float across = 10;
        for (int p = 0; p < pieces.Length; p++)
        {
            var indices = new List<int>();
            float widest = 0;
            foreach (var triangle in pieces[p])
            {
                indices.Add(unfold.Polys.Count);
                foreach (var corner in triangle.Folded)
                {
                    mesh.Positions.Add(corner);
                    mesh.Normals.Add(triangle.Normal);
                    mesh.TexCoords.Add(Vector2.Zero);
                }
                unfold.Polys.Add(new PolyData
                {
                    Positions = [.. triangle.Flat],
                    Edges = [new EdgeFileData { EdgeAngle = 1 }, new EdgeFileData { EdgeAngle = 1 }, new EdgeFileData { EdgeAngle = 1 }],
                });
                widest = MathF.Max(widest, triangle.Flat.Max(f => f.X));
            }
            doc.PatternData.Add(new PatternFileData
            {
                Name = $"Piece {p + 1}",
                WorkspaceName = CostumeFixtures.Workspace,
                ParentWorkspaceName = CostumeFixtures.Workspace,
                ParentName = "Unfold",
                Transform = Matrix4x4.CreateTranslation(across, 10, 0),
                Indices = indices,
            });
            across += widest + 10;
        }
        return doc;
    }
}
