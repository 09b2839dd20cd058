using System.Numerics;
using Vantrel.Model;

namespace Vantrel.Tests.Steps;

/// <summary>
/// Documents whose model is a flat sheet of 10 × 10 cells cut into pieces: each letter of the rows is a cell
/// of that piece ("." is no cell), pieces numbered in letter order. Sides between cells of one piece are flat
/// folds; sides between two pieces are cut on both, with one edge id, so they pair as a seam; the sheet's
/// outline is cut with ids of its own. Each piece lies on the paper where its cells lie in the sheet.
/// </summary>
internal static class TileDocuments
{
    public const float Cell = 10;
    public const string Workspace = "Tiles";

    public static CostumeFileData Of(params string[] rows)
    {
        char? At(int x, int y) => y >= 0 && y < rows.Length && x >= 0 && x < rows[y].Length && rows[y][x] != '.' ? rows[y][x] : null;
        var ids = new Dictionary<(Vector2, Vector2), int>();
        EdgeFileData Side(Vector2 a, Vector2 b, char piece, (int X, int Y) beyond)
        {
            var key = a.X < b.X || (a.X == b.X && a.Y < b.Y) ? (a, b) : (b, a);
            if (!ids.TryGetValue(key, out int id))
            {
                ids[key] = id = ids.Count;
            }
            bool cut = At(beyond.X, beyond.Y) != piece;
            return new EdgeFileData { EdgeAngle = cut ? 0 : 1, IsExterior = cut ? 1 : 0, UniqueEdgeId = id };
        }

        var mesh = new MeshFileData { Name = "Sheet", WorkspaceName = Workspace };
        var unfold = new UnfoldMeshFileData { Name = "SheetUnfold", ParentName = "Sheet", WorkspaceName = Workspace };
        var cells = new SortedDictionary<char, List<int>>();
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
            {
                if (At(x, y) is not { } piece)
                {
                    continue;
                }
                Vector2 p00 = new(x * Cell, y * Cell), p01 = new(x * Cell, (y + 1) * Cell);
                Vector2 p11 = new((x + 1) * Cell, (y + 1) * Cell), p10 = new((x + 1) * Cell, y * Cell);
                EdgeFileData Diagonal() => new() { EdgeAngle = 1, UniqueEdgeId = -1 };
                var triangles = new (Vector2[] Points, EdgeFileData[] Edges)[]
                {
                    ([p00, p01, p11], [Side(p00, p01, piece, (x - 1, y)), Side(p01, p11, piece, (x, y + 1)), Diagonal()]),
                    ([p00, p11, p10], [Diagonal(), Side(p11, p10, piece, (x + 1, y)), Side(p10, p00, piece, (x, y - 1))]),
                };
                foreach (var (points, edges) in triangles)
                {
                    if (!cells.TryGetValue(piece, out var list))
                    {
                        cells[piece] = list = new List<int>();
                    }
                    list.Add(unfold.Polys.Count);
                    foreach (var p in points)
                    {
                        mesh.Positions.Add(new Vector3(p, 0));
                        mesh.Normals.Add(-Vector3.UnitZ);
                        mesh.TexCoords.Add(p / 100f);
                    }
                    unfold.Polys.Add(new PolyData { Positions = [.. points], Edges = [.. edges] });
                }
            }
        }
        var doc = new CostumeFileData();
        doc.WorkspaceData.Add(new WorkspaceFileData { Name = Workspace });
        doc.MeshData.Add(mesh);
        doc.UnfoldMeshData.Add(unfold);
        foreach (var (piece, triangles) in cells)
        {
            doc.PatternData.Add(new PatternFileData
            {
                Name = piece.ToString(),
                WorkspaceName = Workspace,
                ParentWorkspaceName = Workspace,
                ParentName = unfold.Name,
                Transform = Matrix4x4.Identity,
                Indices = triangles,
            });
        }
        return doc;
    }
}
