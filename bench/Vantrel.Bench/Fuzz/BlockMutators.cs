using System.Text;

namespace Vantrel.Bench.Fuzz;

/// <summary>
/// A block of the costume text repeated where it stands: a workspace many times over makes a document of
/// hundreds of workspaces, a mesh or material many times over a workspace that holds hundreds of them.
/// </summary>
public static class BlockMutators
{
    private static readonly int[] Repeats = [2, 10, 100, 300, 1000];

    /// <summary>What a repeated block may add to the text, so that the inputs stay a size a file could have.</summary>
    public const int MaxAddedBytes = 8 << 20;

    public static FuzzInput? RepeatBlock(Random random, FuzzInput seed)
    {
        var lines = Encoding.UTF8.GetString(seed.Bytes).Split('\n').ToList();
        var blocks = Enumerable.Range(0, lines.Count - 1).Where(i => lines[i + 1].Trim() == "{").ToList();
        if (blocks.Count == 0)
        {
            return null;
        }
        // Workspaces first: hundreds of them are what a document of one workspace per page becomes.
        var workspaces = blocks.Where(i => lines[i].Trim().StartsWith("WKSP", StringComparison.Ordinal)).ToList();
        int start = workspaces.Count > 0 && random.Next(2) == 0 ? workspaces[random.Next(workspaces.Count)] : blocks[random.Next(blocks.Count)];
        int end = BlockEnd(lines, start + 1);
        var block = lines.GetRange(start, end - start + 1);
        int blockBytes = block.Sum(l => l.Length + 1);
        int times = Math.Max(1, Math.Min(Repeats[random.Next(Repeats.Length)], MaxAddedBytes / Math.Max(1, blockBytes)));
        lines.InsertRange(end + 1, Enumerable.Repeat(block, times).SelectMany(b => b));
        var keyword = lines[start].Trim() is { Length: >= 4 } line ? line[..4] : "block";
        return seed with { Bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines)), Origin = seed.Origin + $"+repeat-{keyword}-x{times + 1}" };
    }

    /// <summary>The line of the "}" that closes the "{" at <paramref name="open"/>, or the last line when none does.</summary>
    private static int BlockEnd(List<string> lines, int open)
    {
        int depth = 0;
        for (int i = open; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            depth += line == "{" ? 1 : line == "}" ? -1 : 0;
            if (depth == 0)
            {
                return i;
            }
        }
        return lines.Count - 1;
    }
}
