namespace Vantrel.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_prints_usage_without_failing()
    {
        Assert.Equal(0, CommandLine.Run([]));
    }
}
