using Vantrel.Desktop;

namespace Vantrel.Tests.Desktop;

/// <summary>The window's libraries are opened ahead only for a command line that opens the viewer.</summary>
public sealed class WindowLibrariesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(true, "dome.vantrel")]
    [InlineData(true, "dome.vantrel", "--scale", "120")]
    [InlineData(true, "dump.vantrel")]   // a file named like a command is still a file
    [InlineData(false, "dump", "dome.vantrel")]
    [InlineData(false, "export", "dome.vantrel", "--pdf", "out.pdf")]
    [InlineData(false, "render", "dome.vantrel", "--out", "shot.png")]
    [InlineData(false, "--help")]
    [InlineData(false, "--version")]
    public void Only_a_file_or_nothing_first_opens_the_viewer(bool opens, params string[] args) =>
        Assert.Equal(opens, WindowLibraries.OpensViewer(args));
}
