using System.Numerics;
using Vantrel.Gltf;
using Vantrel.Import;
using Vantrel.Measures;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Unfolding;
using Vantrel.Tests.Writers;
using Vantrel.Unfolding;

namespace Vantrel.Tests.Import;

public class GltfReaderTests : FreshProcessState
{
    private static readonly MeshShape Box = MeshShape.Box(0.04f, 0.02f, 0.03f);

    [Theory]
    [InlineData("glb")]
    [InlineData("files")]
    [InlineData("data")]
    public void Glb_and_gltf_meshes_stand_under_their_node_transform_in_metres_with_colour_and_texture(string container)
    {
        using var folder = new ModelFolderFixture();
        var png = TinyPng.Encode(3, 2, (x, y) => (0, 255, 0, 255));
        var writer = new GltfWriter
        {
            Shape = Box,
            Node = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(5, 0, 0),
            Png = png,
        };
        string path;
        if (container == "glb")
        {
            path = folder.Write("model.glb", writer.Glb());
        }
        else if (container == "files")
        {
            var (json, buffer) = writer.Gltf();
            folder.Write("model.bin", buffer);
            folder.Write("skin.png", png);
            path = folder.Write("model.gltf", json);
        }
        else
        {
            // The buffer and the image inside the JSON, as base64 data URIs.
            var (json, buffer) = writer.Gltf();
            json = json.Replace("\"uri\":\"model.bin\"", $"\"uri\":\"data:application/octet-stream;base64,{Convert.ToBase64String(buffer)}\"")
                .Replace("\"uri\":\"skin.png\"", $"\"uri\":\"data:image/png;base64,{Convert.ToBase64String(png)}\"");
            path = folder.Write("model.gltf", json);
        }
        var model = GltfReader.Read(path);

        Assert.Equal(12, model.Triangles.Count);
        Assert.Equal(new Vector3(5, 0, 0), model.Positions.Aggregate(Vector3.Min));
        var material = Assert.Single(model.Materials);
        Assert.Equal((1f, 0.5f, 0.25f), (material.Color.r, material.Color.g, material.Color.b));
        Assert.Equal((3, 2), (material.Texture!.width, material.Texture.height));

        // Metres: the box doubled by its node measures 80 x 40 x 60 mm once built.
        var result = ModelUnfolding.Unfold(model, new UnfoldOptions());
        Build(result.Document);
        var size = WorkspaceMeasure.Of(VantrelLoader.Workspaces[0]).SizeMm;
        Assert.Equal(80, size.X, 0.01);
        Assert.Equal(40, size.Y, 0.01);
        Assert.Equal(60, size.Z, 0.01);
    }

    [Fact]
    public void An_image_outside_the_models_folder_is_reported_and_left_out()
    {
        using var folder = new ModelFolderFixture();
        var (json, buffer) = new GltfWriter { Shape = Box, Png = [1], JsonEdits = [("\"uri\":\"skin.png\"", "\"uri\":\"../skin.png\"")] }.Gltf();
        folder.Write("model.bin", buffer);
        var model = GltfReader.Read(folder.Write("model.gltf", json));

        Assert.Null(Assert.Single(model.Materials).Texture);
        Assert.Contains(model.Notes, n => n.Contains("images[0]") && n.Contains("climbs out"));
    }

    [Fact]
    public void A_missing_image_is_left_out_and_the_model_imports_plain()
    {
        using var folder = new ModelFolderFixture();
        var model = GltfReader.Read(MissingImage(folder));

        Assert.Null(Assert.Single(model.Materials).Texture);
        Assert.Contains("model.gltf images[0]: left out: \"skin.png\" is missing from the model's folder", model.Notes);
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "truncated", "model.glb offset 0x8: the header gives a length of" },
        { "chunk beyond", "model.glb offset 0x26c: the BIN chunk claims 1,073,741,824 bytes, the file holds 240 after its header" },
        { "count beyond", "model.glb accessors[0]: 9,999 elements of 12 bytes from byte 0 need 119,988 bytes, buffer view 0 holds 96" },
        { "buffer beyond", "model.glb buffers[0]: its byteLength is 100,000, but its data holds" },
        { "view beyond", "model.glb bufferViews[1]: bytes 96 to 100,096 lie beyond" },
        { "nan", "model.glb meshes[0].primitives[0]: POSITION 0 is (NaN, 0, 0), not finite numbers" },
        { "index out of range", "model.glb meshes[0].primitives[0]: index 99 is out of range: the primitive has 8 positions" },
        { "not json", "model.gltf JSON: not JSON that parses" },
        { "bad data uri", "model.gltf buffers[0]: its data URI is not valid base64" },
        { "buffer outside", "model.gltf buffers[0]: \"../model.bin\" climbs out of the model's folder" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_gltf_gives_one_clear_error_naming_the_place(string damage, string message)
    {
        using var folder = new ModelFolderFixture();
        var sound = new GltfWriter { Shape = Box };
        string path = damage switch
        {
            "truncated" => folder.Write("model.glb", sound.Glb()[..^8]),
            "chunk beyond" => folder.Write("model.glb", WithBinLength(sound.Glb(), 1 << 30)),
            "count beyond" => folder.Write("model.glb", (sound with { JsonEdits = [("\"count\":8", "\"count\":9999")] }).Glb()),
            "buffer beyond" => folder.Write("model.glb", (sound with { JsonEdits = [("\"buffers\":[{\"byteLength\":240", "\"buffers\":[{\"byteLength\":100000")] }).Glb()),
            "view beyond" => folder.Write("model.glb", (sound with { JsonEdits = [("\"byteOffset\":96,\"byteLength\":144", "\"byteOffset\":96,\"byteLength\":100000")] }).Glb()),
            "nan" => folder.Write("model.glb", (sound with { BinaryEdit = b => BitConverter.GetBytes(float.NaN).CopyTo(b, 0) }).Glb()),
            "index out of range" => folder.Write("model.glb", (sound with { BinaryEdit = b => BitConverter.GetBytes(99u).CopyTo(b, 96) }).Glb()),
            "not json" => folder.Write("model.gltf", "{\"asset\": [1, 2"),
            "bad data uri" => folder.Write("model.gltf", sound.Gltf().Json.Replace("\"uri\":\"model.bin\"", "\"uri\":\"data:application/octet-stream;base64,@@@@\"")),
            "buffer outside" => folder.Write("model.gltf", sound.Gltf().Json.Replace("\"uri\":\"model.bin\"", "\"uri\":\"../model.bin\"")),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        var error = Assert.ThrowsAny<ModelFormatException>(() => GltfReader.Read(path));
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), error.Message);
    }

    private static string MissingImage(ModelFolderFixture folder)
    {
        var (json, buffer) = new GltfWriter { Shape = Box, Png = [1] }.Gltf();
        folder.Write("model.bin", buffer);
        return folder.Write("model.gltf", json);
    }

    private static byte[] WithBinLength(byte[] glb, uint length)
    {
        var copy = (byte[])glb.Clone();
        int jsonLength = BitConverter.ToInt32(copy, 12);
        BitConverter.GetBytes(length).CopyTo(copy, 20 + jsonLength);
        return copy;
    }
}
