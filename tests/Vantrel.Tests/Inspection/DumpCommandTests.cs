using System.Text;
using Vantrel.Desktop;

namespace Vantrel.Tests.Inspection;

public sealed class DumpCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-dump-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string WriteFile(string name, byte[] content)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    internal static (int Exit, string Output, string Errors) Run(params string[] args)
    {
        var output = new MemoryStream();
        var errors = new StringWriter();
        var exit = DumpCommand.Run(args, output, errors);
        return (exit, Encoding.UTF8.GetString(output.ToArray()), errors.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("--json")]
    [InlineData("--pretty a.vantrel")]
    [InlineData("a.vantrel b.vantrel")]
    public void Bad_arguments_print_usage_and_fail(string args)
    {
        var (exit, output, errors) = Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.StartsWith("error: ", errors);
        Assert.Contains("usage: vantrel dump [--json] [--built] FILE", errors);
    }

    [Fact]
    public void Missing_file_is_one_error_line_naming_the_file()
    {
        var path = Path.Combine(folder, "absent.vantrel");
        var (exit, output, errors) = Run("--json", path);
        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.StartsWith($"error: {path}: ", errors);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
    }
}
