namespace Vantrel.Tests.Desktop;

/// <summary>A command run as the program runs it, its output and errors caught: what the command tests read.</summary>
internal static class CommandRun
{
    /// <summary>The exit code, the output's lines (blank ones left out) and the error output, whole.</summary>
    public static (int Exit, string[] Lines, string Errors) Run(Func<string[], TextWriter, TextWriter, int> command, string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = command(args, output, errors);
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), errors.ToString());
    }

    /// <summary>The run failed with exit code 1, printing nothing but one error line that says <paramref name="message"/>.</summary>
    public static void FailedWith((int Exit, string[] Lines, string Errors) run, string message)
    {
        Assert.Equal(1, run.Exit);
        Assert.Empty(run.Lines);
        var line = Assert.Single(run.Errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
    }
}
