using System.Numerics;

namespace Vantrel.SampleMaker;

/// <summary>
/// Assembles a <see cref="SampleModel"/> from polygons: triangulates them, numbers the edges, unfolds every
/// piece, chooses which side of each cut carries the tab and lays the pieces out on sheets.
/// </summary>
/// <remarks>
/// Faces are given counter-clockwise as seen from outside the model, the usual way of writing them; the
/// builder stores them the other way round (see <see cref="SampleModel"/>). A piece unfolds from its first
/// face outwards, face by face across shared edges; a shared edge of one piece whose two sides do not meet
/// again on the flat becomes a cut, like the seam of a tube.
/// </remarks>
public sealed partial class ModelBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<FaceInput> faces = [];
    private readonly List<PieceInput> pieces = [];
    private readonly List<SampleMaterial> materials = [];

    public ModelBuilder(string name, string description)
    {
        Name = name;
        Description = description;
    }

    public string Name { get; }
    public string Description { get; }

    /// <summary>The model's up direction: pieces are turned so that it points up the page, and a cut between
    /// two pieces of equal rank carries its tab on the side that runs along it.</summary>
    public Vector3 Up { get; set; } = Vector3.UnitY;

    public float TabSize { get; set; } = Tabs.DefaultSize;
    public float TabAngle { get; set; } = Tabs.DefaultAngle;

    /// <summary>Space between pieces, and between a piece and the edge of the printable area.</summary>
    public float Gap { get; set; } = 4;

    public int VertexCount => vertices.Count;
    public int FaceCount => faces.Count;

    public int AddVertex(Vector3 position)
    {
        vertices.Add(position);
        return vertices.Count - 1;
    }

    public Vector3 Vertex(int index) => vertices[index];

    /// <summary>A new piece. On a cut between two pieces the one of lower rank carries the tab.</summary>
    public int AddPiece(string name, int tabRank = 0)
    {
        pieces.Add(new PieceInput(name, tabRank));
        return pieces.Count - 1;
    }

    public int AddMaterial(SampleMaterial material)
    {
        materials.Add(material);
        return materials.Count - 1;
    }

    /// <summary>A planar convex polygon, corners counter-clockwise as seen from outside.</summary>
    public int AddFace(int piece, int material, int[] corners, Vector2[] texCoords)
    {
        if (corners.Length < 3 || texCoords.Length != corners.Length)
        {
            throw new ArgumentException("a face needs three or more corners, each with a texture coordinate");
        }
        if ((uint)piece >= (uint)pieces.Count || (uint)material >= (uint)materials.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(piece), "unknown piece or material");
        }
        faces.Add(new FaceInput(corners, texCoords, piece, material));
        return faces.Count - 1;
    }

    public SampleModel Build(PageSetup page, int edgeThreshold)
    {
        CentreHeight();
        var stored = StoreFaces();
        var sides = LinkSides(stored);
        var unfolded = Unfold(stored, sides);
        var (triangles, edges) = MakeTriangles(stored, sides, unfolded);
        var layout = LayOut(page, stored, triangles, edges, unfolded);

        var model = new SampleModel
        {
            Name = Name,
            Description = Description,
            Page = page,
            EdgeThreshold = edgeThreshold,
            Vertices = vertices.ToArray(),
            Faces = stored.Select((f, i) => new SampleFace
            {
                Corners = f.Corners,
                TexCoords = f.TexCoords,
                Material = f.Material,
                Piece = f.Piece,
                Normal = f.Normal,
                FirstTriangle = f.FirstTriangle,
                Sides = Enumerable.Range(0, f.Corners.Length).Select(j => FaceSideIndex(f, j)).ToArray(),
            }).ToArray(),
            Triangles = triangles,
            Edges = edges,
            Flat = layout.Flat,
            Pieces = layout.Pieces,
            Materials = materials.ToArray(),
            SheetCount = layout.SheetCount,
            SheetColumns = layout.SheetColumns,
        };
        var problems = LayoutCheck.Problems(model, limit: 5);
        if (problems.Count > 0)
        {
            throw new InvalidOperationException($"{Name}: the layout is not sound: {string.Join("; ", problems)}");
        }
        return model;
    }

    /// <summary>
    /// Moves the model up or down so that its triangle corners lie around y = 0 on average, as the PDO reader
    /// centres its models: the model then sits in the middle of the view whichever format it comes in.
    /// </summary>
    private void CentreHeight()
    {
        double sum = 0;
        long count = 0;
        foreach (var face in faces)
        {
            int n = face.Corners.Length;
            for (int i = 0; i + 2 < n; i++)
            {
                sum += vertices[face.Corners[0]].Y + vertices[face.Corners[i + 1]].Y + vertices[face.Corners[i + 2]].Y;
                count += 3;
            }
        }
        var shift = new Vector3(0, (float)(sum / Math.Max(1, count)), 0);
        for (int v = 0; v < vertices.Count; v++)
        {
            vertices[v] -= shift;
        }
    }

    /// <summary>Reverses every face into stored order, checks it is planar and convex, and gives it its normal.</summary>
    private List<StoredFace> StoreFaces()
    {
        var stored = new List<StoredFace>(faces.Count);
        int firstTriangle = 0;
        for (int f = 0; f < faces.Count; f++)
        {
            var input = faces[f];
            int n = input.Corners.Length;
            var corners = new int[n];
            var uvs = new Vector2[n];
            for (int k = 0; k < n; k++)
            {
                corners[k] = input.Corners[(n - k) % n];
                uvs[k] = input.TexCoords[(n - k) % n];
            }
            var p0 = vertices[corners[0]];
            var normal = Vector3.Normalize(Vector3.Cross(
                Vector3.Normalize(vertices[corners[2]] - p0), Vector3.Normalize(vertices[corners[1]] - p0)));
            var n3 = new Vec3d(normal);
            for (int k = 1; k < n; k++)
            {
                if (Math.Abs(Vec3d.Dot(new Vec3d(vertices[corners[k]] - p0), n3)) > 1e-3)
                {
                    throw new InvalidOperationException($"{Name}: face {f} is not planar");
                }
            }
            for (int i = 0; i + 2 < n; i++)
            {
                var a = new Vec3d(vertices[corners[i + 1]] - p0);
                var b = new Vec3d(vertices[corners[i + 2]] - p0);
                if (Vec3d.Dot(Vec3d.Cross(b, a), n3) <= 1e-9)
                {
                    throw new InvalidOperationException($"{Name}: face {f} is not convex or has corners in line");
                }
            }
            stored.Add(new StoredFace(corners, uvs, input.Piece, input.Material, normal, firstTriangle));
            firstTriangle += n - 2;
        }
        return stored;
    }

    /// <summary>Side j of a face (corner j to corner j + 1) as the index of the fan triangle's side.</summary>
    private static int FaceSideIndex(StoredFace face, int j)
    {
        int n = face.Corners.Length;
        if (j == 0)
        {
            return 3 * face.FirstTriangle;
        }
        if (j == n - 1)
        {
            return 3 * (face.FirstTriangle + n - 3) + 2;
        }
        return 3 * (face.FirstTriangle + j - 1) + 1;
    }

    /// <summary>For every face side, the side of the other face that shares its two corners, or none.</summary>
    private FaceSide?[][] LinkSides(List<StoredFace> stored)
    {
        var byEdge = new Dictionary<(int, int), FaceSide>();
        var paired = new HashSet<(int, int)>();
        var partners = stored.Select(f => new FaceSide?[f.Corners.Length]).ToArray();
        for (int f = 0; f < stored.Count; f++)
        {
            var corners = stored[f].Corners;
            for (int j = 0; j < corners.Length; j++)
            {
                int u = corners[j], v = corners[(j + 1) % corners.Length];
                if (u == v || paired.Contains((Math.Min(u, v), Math.Max(u, v))))
                {
                    throw new InvalidOperationException($"{Name}: face {f} repeats a corner or meets an edge that two faces share already");
                }
                if (byEdge.Remove((v, u), out var other))
                {
                    partners[f][j] = other;
                    partners[other.Face][other.Side] = new FaceSide(f, j);
                    paired.Add((Math.Min(u, v), Math.Max(u, v)));
                }
                else if (!byEdge.TryAdd((u, v), new FaceSide(f, j)))
                {
                    throw new InvalidOperationException(
                        $"{Name}: faces {byEdge[(u, v)].Face} and {f} run the same way along an edge; their windings disagree");
                }
            }
        }
        return partners;
    }

    private readonly record struct FaceInput(int[] Corners, Vector2[] TexCoords, int Piece, int Material);

    private readonly record struct PieceInput(string Name, int TabRank);

    private sealed record StoredFace(int[] Corners, Vector2[] TexCoords, int Piece, int Material, Vector3 Normal, int FirstTriangle);

    private readonly record struct FaceSide(int Face, int Side);
}
