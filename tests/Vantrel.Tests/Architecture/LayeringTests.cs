using Vantrel.Tests.Architecture;
using Xunit.Abstractions;

namespace Vantrel.Tests.Architecture;

public class LayeringTests(ITestOutputHelper output)
{
    [Fact]
    public void Print_edges()
    {
        foreach (var ((from, to), why) in TypeReferences.NamespaceEdges(typeof(VantrelLoader).Assembly).OrderBy(e => e.Key))
        {
            output.WriteLine($"{from} -> {to}   ({why})");
        }
    }
}
