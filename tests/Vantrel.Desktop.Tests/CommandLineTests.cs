using Vantrel.Engine;

namespace Vantrel.Desktop.Tests;

[Collection("Window")]
public sealed class CommandLineTests : IDisposable
{
    private readonly WindowFixture window;

    public CommandLineTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose() => window.EndTest();

    private static (int Code, string Error) Capture(Func<int> run)
    {
        var saved = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            return (run(), error.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }

    [Theory]
    [InlineData(new[] { "render" }, "render needs a FILE")]
    [InlineData(new[] { "render", "x.vantrel" }, "render needs --out")]
    [InlineData(new[] { "render", "x.vantrel", "--out" }, "--out needs a value")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--size", "1280" }, "--size wants")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--size", "9x720" }, "--size wants")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--select", "-1" }, "--select wants")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--select", "0" }, "--select wants a piece number as the window shows it (1 or more)")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--frames" }, "unknown option --frames")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--foam", "--thickness", "0.4" }, "--thickness wants the foam's thickness in millimetres, from 0.5 to 50, not \"0.4\"")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--foam", "--thickness", "six" }, "not \"six\"")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--thickness", "6" }, "--thickness needs --foam")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--foam", "--surface", "inner" }, "--surface needs --thickness")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "s.png", "--foam", "--thickness", "6", "--surface", "middle" }, "--surface is outer (the model is the costume's outside) or inner")]
    [InlineData(new[] { "render", "/no/such/file.vantrel", "--out", "s.png" }, "no such file")]
    [InlineData(new[] { "/no/such/file.vantrel" }, "no such file")]
    [InlineData(new[] { "/tmp" }, "is a folder")]
    [InlineData(new[] { "render", "/dev/zero", "--out", "s.png" }, "not a regular file")]
    [InlineData(new[] { "a.vantrel", "b.vantrel" }, "one FILE at most")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "" }, "--out: an empty path names no file")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "/etc/passwd/shot.png" }, "--out: cannot write /etc/passwd/shot.png: /etc/passwd is a file, not a folder")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "/tmp/no-such-folder-here/shot.png" }, "the folder /tmp/no-such-folder-here does not exist")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "/tmp" }, "--out: /tmp is a folder")]
    [InlineData(new[] { "render", "x.vantrel", "--out", "/tmp/nnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnn.png" }, "its name is 299 bytes long, more than the 255 a file system takes")]
    public void Bad_command_lines_fail_with_one_error_line(string[] args, string expected)
    {
        var (code, error) = Capture(() => CommandLine.Run(args));
        Assert.Equal(1, code);
        Assert.StartsWith("error: ", error);
        Assert.Contains(expected, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    public static TheoryData<string[]> WindowCommands => new()
    {
        { Array.Empty<string>() },
        { new[] { WindowFixture.Sample("box.vantrel") } },
        { new[] { "render", WindowFixture.Sample("box.vantrel"), "--out", "never-written.png" } },
    };

    [Theory]
    [MemberData(nameof(WindowCommands))]
    public void Window_commands_without_a_display_fail_before_touching_the_window_library(string[] args)
    {
        var gone = Path.Combine(Path.GetTempPath(), $"vantrel-gone-{Guid.NewGuid():N}", "X0:0");
        foreach (var display in new[] { null, gone })
        {
            var saved = Environment.GetEnvironmentVariable("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", display);
            try
            {
                var (code, error) = Capture(() => CommandLine.Run(args));

                Assert.Equal(1, code);
                Assert.Equal("error: cannot open a window: no display; dump, measure and export work without one" + Environment.NewLine, error);
                Assert.False(File.Exists("never-written.png"));
            }
            finally
            {
                Environment.SetEnvironmentVariable("DISPLAY", saved);
            }
        }
    }

    [Fact]
    public void Render_writes_a_png_of_the_prepared_scene()
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantrel-render-{Guid.NewGuid():N}.png");
        try
        {
            var options = new RenderCommand.Options("scene", file, 320, 200, null);
            int code = window.Run(() => RenderCommand.Render(options, _ =>
            {
                TestScenes.Load(s => TestScenes.Standard(s));
                return null;
            }, _ => null));
            Assert.Equal(0, code);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            // PNG header: width and height, big-endian, at bytes 16 and 20.
            Assert.Equal(320, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(200, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Render_reports_a_load_error_instead_of_writing()
    {
        var file = Path.Combine(Path.GetTempPath(), $"vantrel-render-{Guid.NewGuid():N}.png");
        var options = new RenderCommand.Options("scene", file, 320, 200, null);
        var (code, error) = Capture(() => window.Run(() => RenderCommand.Render(options, _ =>
        {
            TestScenes.Load(s => TestScenes.Standard(s));
            Engine.Ui.ShowMessage("broken.vantrel: line 5: unknown keyword");
            return null;
        }, _ => null)));
        window.Run(Engine.Ui.DismissMessage);
        Assert.Equal(1, code);
        Assert.Equal("error: broken.vantrel: line 5: unknown keyword", error.Trim());
        Assert.False(File.Exists(file));
    }
}
