using System.Numerics;

namespace Vantrel.SampleMaker;

/// <summary>
/// The procedural costume pieces. Models stand with +y up and face -z; lengths are millimetres. Each has
/// mountain and valley folds, cuts with tabs and two materials, one of them textured.
/// </summary>
public static partial class Models
{
    /// <summary>Plain coloured card, the second material of every model.</summary>
    private static SampleMaterial Card(string name, float r, float g, float b) =>
        new() { Name = name, Color = new Vector4(r, g, b, 1) };

    private static SampleMaterial Printed(string name, SampleImage image) =>
        new() { Name = name, Color = Vector4.One, Texture = image };

    /// <summary>
    /// A box cut as a cross: the bottom with the four walls around it, and a lid glued on as a second piece.
    /// The lid is creased along a diagonal, with the two other corners raised, so it carries a valley fold
    /// among the box's mountain folds.
    /// </summary>
    public static SampleModel Box(float size = 50, float crease = 8, PageSetup? page = null)
    {
        var m = new ModelBuilder("Box", $"A {size:0} mm box with a creased lid");
        int print = m.AddMaterial(Printed("Printed card", Textures.PrintedCard()));
        int red = m.AddMaterial(Card("Red card", 0.78f, 0.18f, 0.16f));
        int body = m.AddPiece("Box body");
        int lid = m.AddPiece("Box lid", tabRank: 1);

        float h = size / 2;
        float top = size + crease;
        Vector3[] corners = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
        var b = corners.Select(c => m.AddVertex(c - new Vector3(0, h, 0))).ToArray();
        var t = corners.Select((c, i) => m.AddVertex(c + new Vector3(0, (i % 2 == 0 ? top : size) - h, 0))).ToArray();

        Vector2 Plan(int v) => new((m.Vertex(v).X + h) / size, (m.Vertex(v).Z + h) / size);
        Vector2 Wall(int v, float u) => new(u, (top - h - m.Vertex(v).Y) / top);

        m.AddFace(body, print, [b[0], b[1], b[2], b[3]], [Plan(b[0]), Plan(b[1]), Plan(b[2]), Plan(b[3])]);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            m.AddFace(body, print, [b[i], t[i], t[j], b[j]], [Wall(b[i], 0), Wall(t[i], 0), Wall(t[j], 1), Wall(b[j], 1)]);
        }
        m.AddFace(lid, red, [t[0], t[3], t[1]], [Plan(t[0]), Plan(t[3]), Plan(t[1])]);
        m.AddFace(lid, red, [t[2], t[1], t[3]], [Plan(t[2]), Plan(t[1]), Plan(t[3])]);
        return m.Build(page ?? PageSetup.A4, edgeThreshold: 170);
    }

    /// <summary>
    /// A fluted tube, like a bracer: a strip of facets around, alternately on an outer and an inner radius so
    /// that mountain and valley folds alternate, closed by two star-shaped caps.
    /// </summary>
    public static SampleModel Cylinder(int flutes = 8, float outer = 28, float inner = 23, float height = 100, PageSetup? page = null)
    {
        var m = new ModelBuilder("Cylinder", $"A fluted tube, {height:0} mm long, with {flutes} flutes");
        int steel = m.AddMaterial(Printed("Brushed steel", Textures.BrushedSteel()));
        int dark = m.AddMaterial(Card("Dark grey card", 0.25f, 0.27f, 0.3f));
        int strip = m.AddPiece("Tube");
        int topCap = m.AddPiece("Top cap", tabRank: 1);
        int bottomCap = m.AddPiece("Bottom cap", tabRank: 1);

        // The strip unfolds from its front facet both ways round; the seam, and the texture's wrap, fall
        // on the right of the facet at the back.
        int n = 2 * flutes;
        var radii = Enumerable.Range(0, n).Select(j => j % 2 == 0 ? outer : inner).ToArray();
        var bottom = Ring(m, radii, -height / 2);
        var top = Ring(m, radii, height / 2);
        for (int j = 0; j < n; j++)
        {
            int k = (j + 1) % n;
            float u0 = (float)((j + n / 2 - 1) % n) / n, u1 = u0 + 1f / n;
            m.AddFace(strip, steel, [bottom[j], top[j], top[k], bottom[k]], [new(u0, 1), new(u0, 0), new(u1, 0), new(u1, 1)]);
        }
        Cap(m, topCap, dark, top, height / 2, outer, facingUp: true);
        Cap(m, bottomCap, dark, bottom, -height / 2, outer, facingUp: false);
        return m.Build(page ?? PageSetup.A4, edgeThreshold: 170);
    }

    /// <summary>A fluted cone, like a horn or a spike: a fan of facets from the tip, closed by a star-shaped base.</summary>
    public static SampleModel Cone(int flutes = 8, float outer = 32, float inner = 27, float height = 110, PageSetup? page = null)
    {
        var m = new ModelBuilder("Cone", $"A fluted cone, {height:0} mm tall, with {flutes} flutes");
        int leather = m.AddMaterial(Printed("Stitched leather", Textures.StitchedLeather()));
        int black = m.AddMaterial(Card("Black card", 0.1f, 0.1f, 0.1f));
        int fan = m.AddPiece("Cone");
        int baseCap = m.AddPiece("Cone base", tabRank: 1);

        int n = 2 * flutes;
        var radii = Enumerable.Range(0, n).Select(j => j % 2 == 0 ? outer : inner).ToArray();
        var ring = Ring(m, radii, -height / 2);
        int tip = m.AddVertex(new Vector3(0, height / 2, 0));
        for (int j = 0; j < n; j++)
        {
            int k = (j + 1) % n;
            float u0 = (float)((j + n / 2 - 1) % n) / n, u1 = u0 + 1f / n;
            m.AddFace(fan, leather, [tip, ring[k], ring[j]], [new((u0 + u1) / 2, 0), new(u1, 1), new(u0, 1)]);
        }
        Cap(m, baseCap, black, ring, -height / 2, outer, facingUp: false);
        return m.Build(page ?? PageSetup.A4, edgeThreshold: 170);
    }

    /// <summary>
    /// Vertices around the y axis at height y, one per radius, the first pair of them straddling -z (the
    /// front), so that a strip's first facet faces the viewer and its seam falls at the back.
    /// </summary>
    private static int[] Ring(ModelBuilder m, float[] radii, float y)
    {
        int n = radii.Length;
        return Enumerable.Range(0, n).Select(j =>
        {
            double angle = -Math.PI / 2 + 2 * Math.PI * (j - 0.5) / n;
            return m.AddVertex(new Vector3((float)(radii[j] * Math.Cos(angle)), y, (float)(radii[j] * Math.Sin(angle))));
        }).ToArray();
    }

    /// <summary>A flat cap over a ring: a fan of triangles from its centre.</summary>
    private static void Cap(ModelBuilder m, int piece, int material, int[] ring, float y, float radius, bool facingUp)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0));
        Vector2 Uv(int v) => new(0.5f + m.Vertex(v).X / (2 * radius), 0.5f + m.Vertex(v).Z / (2 * radius));
        for (int j = 0; j < ring.Length; j++)
        {
            int a = ring[j], b = ring[(j + 1) % ring.Length];
            if (facingUp)
            {
                (a, b) = (b, a);
            }
            m.AddFace(piece, material, [centre, a, b], [Uv(centre), Uv(a), Uv(b)]);
        }
    }
}
