using System.Numerics;
using Vantrel.Import;
using Vantrel.Tests.Unfolding;
using Vantrel.Tests.Writers;

namespace Vantrel.Tests.Import;

public class ModelReaderTests
{
    private static float Area(ImportedModel model) => model.Triangles.Sum(t =>
        Vector3.Cross(model.Positions[t.B] - model.Positions[t.A], model.Positions[t.C] - model.Positions[t.A]).Length() / 2);

    [Fact]
    public void Obj_polygons_become_triangles_covering_them_exactly_convex_or_concave()
    {
        using var folder = new ModelFolderFixture();
        // The L outline's six corners are concave at (15, 15): a fan from its first corner would cover the notch.
        var model = ObjReader.Read(folder.Write("ell.obj", ModelWriters.Obj(MeshShape.Ell())));

        Assert.Equal(2 * 4 + 6 * 2, model.Triangles.Count);
        float outline = 60 * 15 + 15 * 65;
        float sides = 10 * (60 + 15 + 45 + 65 + 15 + 80);
        Assert.Equal(2 * outline + sides, Area(model), 1);
    }

    [Fact]
    public void Obj_reads_negative_indices_texture_coordinates_groups_and_counts_unknown_statements()
    {
        using var folder = new ModelFolderFixture();
        var path = folder.Write("tri.obj", """
            # a comment
            o part
            g side
            v 0 0 0
            v 10 0 0
            v 0 10 0
            vt 0 0
            vt 1 0
            vt 0 1
            vn 0 0 1
            s off
            l 1 2
            curv 0 1 1 2
            f -3/-3/1 -2/-2/1 -1/-1/1
            """);
        var model = ObjReader.Read(path);

        var triangle = Assert.Single(model.Triangles);
        Assert.Equal((0, 1, 2), (triangle.A, triangle.B, triangle.C));
        // v counts from the image's top row in the document, from its bottom in the file.
        Assert.Equal(new Vector2(0, 1), model.TexCoords[triangle.TexA]);
        Assert.Equal(new Vector2(0, 0), model.TexCoords[triangle.TexC]);
        Assert.Equal(2, model.IgnoredStatements);
    }

    [Fact]
    public void Obj_materials_come_from_the_mtl_beside_it_with_colour_and_image()
    {
        using var folder = new ModelFolderFixture();
        folder.Write("skin.png", TinyPng.Encode(2, 3, (x, y) => (255, 0, 0, 255)));
        folder.Write("look.mtl", "newmtl red\nKd 1 0 0\nnewmtl skin\nKd 0.5 0.5 0.5\nd 0.5\nmap_Kd -s 1 1 1 skin.png\nillum 2\n");
        var path = folder.Write("model.obj", "mtllib look.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\nv 1 1 0\nusemtl skin\nf 1 2 3\nusemtl red\nf 2 4 3\nusemtl nowhere\nf 1 2 4\n");
        var model = ObjReader.Read(path);

        Assert.Equal(["red", "skin"], model.Materials.Select(m => m.Name));
        Assert.Equal([1, 0, -1], model.Triangles.Select(t => t.Material));
        Assert.Equal(0.5f, model.Materials[1].Color.a);
        Assert.Equal((2, 3), (model.Materials[1].Texture!.width, model.Materials[1].Texture!.height));
        Assert.Null(model.Materials[0].Texture);
        Assert.Equal(1, model.IgnoredStatements);
        Assert.Contains(model.Notes, n => n.Contains("\"nowhere\""));
    }

    [Theory]
    [InlineData("../outside.mtl", "climbs out")]
    [InlineData("/etc/outside.mtl", "absolute")]
    [InlineData("sub/../../outside.mtl", "climbs out")]
    public void Files_a_model_names_outside_its_folder_are_reported_and_left_out(string name, string reason)
    {
        using var folder = new ModelFolderFixture();
        folder.Write("outside.mtl", "newmtl red\nKd 1 0 0\n");
        var inner = Path.Combine(folder.Folder, "inner");
        var path = Path.Combine(inner, "model.obj");
        Directory.CreateDirectory(inner);
        File.WriteAllText(path, $"mtllib {name}\nv 0 0 0\nv 1 0 0\nv 0 1 0\nusemtl red\nf 1 2 3\n");
        var model = ObjReader.Read(path);

        Assert.Empty(model.Materials);
        Assert.Contains(model.Notes, n => n.Contains("line 1") && n.Contains(reason));
    }

    [Theory]
    [InlineData("library", "model.obj line 1: material library left out: \"look.mtl\" is missing from the model's folder")]
    [InlineData("image", "look.mtl line 2: image of material \"skin\" left out: \"skin.png\" is missing from the model's folder")]
    public void A_missing_material_file_imports_the_shapes_plain_with_a_note(string missing, string note)
    {
        using var folder = new ModelFolderFixture();
        string path = WithLibrary(folder, "newmtl skin\nmap_Kd skin.png\n", "v 0 0 0\nv 1 0 0\nv 0 1 0\n");
        File.Delete(Path.Combine(folder.Folder, missing == "library" ? "look.mtl" : "skin.png"));
        var model = ObjReader.Read(path);

        Assert.Single(model.Triangles);
        Assert.All(model.Materials, m => Assert.Null(m.Texture));
        Assert.Contains(note, model.Notes);
    }

    [Theory]
    [InlineData(true, "solid but binary")]
    [InlineData(true, "binary model")]
    [InlineData(false, "")]
    public void Stl_is_read_binary_or_text_by_its_content_and_welded_by_position(bool binary, string header)
    {
        var box = MeshShape.Box(10, 20, 30);
        var bytes = binary ? ModelWriters.StlBinary(box, header) : System.Text.Encoding.ASCII.GetBytes(ModelWriters.StlText(box));
        var model = StlReader.Read("box.stl", bytes);

        Assert.Equal(12, model.Triangles.Count);
        Assert.Equal(8, model.Positions.Count);
        Assert.Equal(2 * (10 * 20 + 20 * 30 + 10 * 30), Area(model), 2);
    }

    public static TheoryData<string, string, string> Damaged => new()
    {
        // format, damage, what the error says
        { "obj", "truncated", "model.obj line 5: a position needs 3 numbers, the line has 1" },
        { "obj", "index beyond", "model.obj line 6: corner 3: position 9 is out of range: the file has given 4 so far" },
        { "obj", "nan", "model.obj line 2: \"nan\" is not a finite number (a position, number 2)" },
        { "obj", "negative beyond", "model.obj line 6: corner 1: position -5 is out of range: the file has given 4 so far" },
        { "obj", "damaged image", "look.mtl line 2: the image \"skin.png\" of material \"skin\" is not a PNG or JPEG image that decodes" },
        { "stl", "truncated", "model.stl offset 0x50: the file claims 12 triangles, but its 590 bytes after the count hold 11" },
        { "stl", "count beyond", "model.stl offset 0x50: the file claims 4,000,000,000 triangles, but its 600 bytes after the count hold 12" },
        { "stl", "nan", "model.stl offset 0x68: a corner coordinate is NaN, not a finite number" },
        { "stl", "short", "model.stl offset 0x28: the file ends after 40 bytes, within the 84-byte header and triangle count" },
        { "stl", "text truncated", "model.stl line 6: the file ends inside a loop" },
        { "stl", "text nan", "model.stl line 4: \"NaN\" is not a finite number" },
        { "stl", "text four corners", "model.stl line 7: a loop has more than 3 vertices" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_model_gives_one_clear_error_naming_the_place(string format, string damage, string message)
    {
        using var folder = new ModelFolderFixture();
        string quad = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\n";
        var box = MeshShape.Box(10, 20, 30);
        var binary = ModelWriters.StlBinary(box);
        string text = "solid x\nfacet normal 0 0 1\nouter loop\nvertex 0 0 0\nvertex 1 0 0\nvertex 0 1 0\n";
        string path = (format, damage) switch
        {
            ("obj", "truncated") => folder.Write("model.obj", quad + "v 2"),
            ("obj", "index beyond") => folder.Write("model.obj", "# four corners\n" + quad + "f 1 2 9\n"),
            ("obj", "nan") => folder.Write("model.obj", "v 0 0 0\nv 1 nan 0\n"),
            ("obj", "negative beyond") => folder.Write("model.obj", "# four corners\n" + quad + "f -5 1 2\n"),
            ("obj", "damaged image") => WithLibrary(folder, "newmtl skin\nmap_Kd skin.png\n", quad, TinyPng.Encode(4, 4, (x, y) => (0, 0, 0, 255))[..40]),
            ("stl", "truncated") => folder.Write("model.stl", binary[..^10]),
            ("stl", "count beyond") => folder.Write("model.stl", WithCount(binary, 4_000_000_000)),
            ("stl", "nan") => folder.Write("model.stl", WithNaN(binary, 84 + 12 + 8)),
            ("stl", "short") => folder.Write("model.stl", binary[..40]),
            ("stl", "text truncated") => folder.Write("model.stl", text),
            ("stl", "text nan") => folder.Write("model.stl", text.Replace("vertex 0 0 0", "vertex 0 NaN 0")),
            ("stl", "text four corners") => folder.Write("model.stl", text + "vertex 1 1 0\nendloop\n"),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        var error = Assert.ThrowsAny<ModelFormatException>(() => format == "obj" ? ObjReader.Read(path) : StlReader.Read(path));
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), error.Message);
    }

    private static string WithLibrary(ModelFolderFixture folder, string library, string vertices, byte[]? image = null)
    {
        if (image != null)
        {
            folder.Write("skin.png", image);
        }
        folder.Write("look.mtl", library);
        return folder.Write("model.obj", "mtllib look.mtl\n" + vertices + "usemtl skin\nf 1 2 3\n");
    }

    private static byte[] WithCount(byte[] stl, uint count)
    {
        var copy = (byte[])stl.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(80), count);
        return copy;
    }

    private static byte[] WithNaN(byte[] stl, int at)
    {
        var copy = (byte[])stl.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(copy.AsSpan(at), float.NaN);
        return copy;
    }
}
