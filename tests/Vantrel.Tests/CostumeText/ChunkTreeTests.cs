/*
 * Checks how keywords become identifiers and how braces turn a flat text into a tree of chunks.
 * The tests load a text and walk from its RootChunk, named BASE, through SubChunks, which keep the
 * order of the lines. An opening brace enters the chunk of the line before it, and a closing brace
 * returns to that chunk's parent.
 */
using Vantrel.CostumeText;

namespace Vantrel.Tests.CostumeText;

public class ChunkTreeTests
{
    [Fact]
    public void Identifier_packs_the_first_four_characters_first_most_significant()
    {
        // V, E, R and S are 0x56, 0x45, 0x52 and 0x53, with V in the top byte. Characters after
        // the fourth are dropped, so "VERSION" gives the same identifier.
        Assert.Equal(0x56455253u, ChunkId.FromText("VERS").Chunk);
        Assert.Equal(ChunkId.FromText("VERS"), ChunkId.FromText("VERSION"));
        Assert.Equal(ChunkId.FromText("WKSP"), ChunkId.FromBytes("WKSP"u8));
        Assert.True(new ChunkId(0x42533634).IsChunk("BS64"));
        Assert.Equal("BS64", new ChunkId(0x42533634).ToString());
    }

    [Fact]
    public void Braces_nest_the_lines_under_their_keywords()
    {
        var root = Costume.Load("WKSP\n{\nWKNM \"w\"\nMESH\n{\nVSIZ 0\n}\n}\n").RootChunk!;

        Assert.Equal("BASE", root.ChunkId.ToString());
        var workspace = Assert.IsType<NestedChunk>(Assert.Single(root.SubChunks));
        Assert.Equal(["WKNM", "MESH"], workspace.SubChunks.Select(c => c.ChunkId.ToString()));
        var mesh = Assert.IsType<NestedChunk>(workspace.SubChunks[1]);
        Assert.Equal("VSIZ", Assert.Single(mesh.SubChunks).ChunkId.ToString());
        Assert.Same(mesh, mesh.SubChunks[0].Parent);
        Assert.Same(root, workspace.Parent);
    }

    [Fact]
    public void A_brace_after_a_closing_brace_reopens_the_restored_parent()
    {
        var root = Costume.Load("WKSP\n{\n}\n{\nCKSM 1\n}\n").RootChunk!;

        // CKSM becomes a sibling of WKSP, not its child, because the closing brace had already
        // made the root current again.
        Assert.Equal(["WKSP", "CKSM"], root.SubChunks.Select(c => c.ChunkId.ToString()));
    }

    [Fact]
    public void Each_keyword_makes_its_kind_of_chunk()
    {
        var version = Costume.Load(
            "VERS 4\n{\nTRFM 1 0 0 0 0 1 0 0 0 0 1 0 0 0 0 1\nDIMS\nVLST\nLLST\nLINE\nSPVT\nNAME x\nFONT\nTEXT\n" +
            "COLR 1 1 1\nBS64 0 1 AAAA\nVSIZ 0\nPSIZ\nLSIZ\nZZZZ\n}\n").RootChunk!.SubChunks[0];

        Type[] expected =
        [
            typeof(TransformChunk), typeof(DimensionsChunk), typeof(VertexListChunk), typeof(LineListChunk),
            typeof(SplineLineChunk), typeof(SplineVertexChunk), typeof(StringChunk), typeof(StringChunk),
            typeof(StringChunk), typeof(Float4Chunk), typeof(Base64DataChunk), typeof(NestedChunk),
            typeof(NestedChunk), typeof(NestedChunk), typeof(NestedChunk),
        ];
        Assert.Equal(expected, ((NestedChunk)version).SubChunks.Select(c => c.GetType()));
        // Entry 6 is the line NAME x. Its text has no quotes, so the chunk is made but holds no
        // value.
        Assert.Null(((StringChunk)((NestedChunk)version).SubChunks[6]).Value);
    }

    [Theory]
    [InlineData("VERS 4\n{\nTRFM 1 0 0 0 0 1 0 0 0 0 1 0 0 0 0 1\n{\n", "TRFM")]
    [InlineData("WKSP\n{\nBS64 0 1 AAAA\n{\n", "BS64")]
    [InlineData("WKSP\n{\nNAME x\n{\n", "NAME")]
    public void A_brace_under_a_line_that_cannot_hold_lines_is_an_error(string text, string keyword)
    {
        var error = Costume.Fails(text);

        // The error's keyword is the brace itself; the line that cannot hold others is named in
        // the message.
        Assert.Equal("{", error.Keyword);
        Assert.Contains($"\"{keyword}\"", error.Message);
    }
}
