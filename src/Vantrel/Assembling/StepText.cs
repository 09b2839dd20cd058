using System.Globalization;

namespace Vantrel.Assembling;

/// <summary>How a step reads: as a line of the printed order, and as the window's status while stepping.</summary>
internal static class StepText
{
    /// <summary>"step 2: piece 3 joins piece 5 at edges 4, 7"; a later group's first step "step 9: piece 12 starts group 2".</summary>
    public static string Line(AssemblyStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var head = $"step {N(step.Number)}: piece {N(step.Piece)}";
        if (step.StartsGroup)
        {
            return step.Group > 1 ? $"{head} starts group {N(step.Group)}" : head;
        }
        return $"{head} joins {(step.Joins.Count == 1 ? "piece" : "pieces")} {Pieces(step.Joins)} at {Edges(step.Edges)}";
    }

    /// <summary>
    /// "step 4 of 21: piece 8, joins 3 and 5 at edges 11, 12, 19"; three or more numbers in a row read as a run,
    /// "joins 2–21 at edges 1–20", so that a piece closing many seams still reads in the status line.
    /// </summary>
    public static string Status(AssemblyStep step, int steps)
    {
        ArgumentNullException.ThrowIfNull(step);
        var head = $"step {N(step.Number)} of {N(steps)}: piece {N(step.Piece)}";
        if (step.StartsGroup)
        {
            return step.Group > 1 ? $"{head}, starts group {N(step.Group)}" : head;
        }
        var edges = Runs(step.Edges);
        return $"{head}, joins {Pieces(Runs(step.Joins))} at {(edges.Count == 1 && step.Edges.Count == 1 ? "edge " : "edges ")}{string.Join(", ", edges)}";
    }

    /// <summary>"5", "3 and 5", "3, 5 and 6".</summary>
    private static string Pieces(IReadOnlyList<int> pieces) => Pieces(pieces.Select(N).ToList());

    private static string Pieces(IReadOnlyList<string> pieces) => pieces.Count switch
    {
        0 => "",
        1 => pieces[0],
        _ => string.Join(", ", pieces.Take(pieces.Count - 1)) + " and " + pieces[^1],
    };

    private static string Edges(IReadOnlyList<int> edges) =>
        (edges.Count == 1 ? "edge " : "edges ") + string.Join(", ", edges.Select(N));

    /// <summary>The numbers in their order, each three or more in a row as one run: 1, 2, 3, 4, 7 → "1–4", "7".</summary>
    private static List<string> Runs(IReadOnlyList<int> numbers)
    {
        var runs = new List<string>();
        for (int i = 0; i < numbers.Count;)
        {
            int j = i;
            while (j + 1 < numbers.Count && numbers[j + 1] == numbers[j] + 1)
            {
                j++;
            }
            if (j - i >= 2)
            {
                runs.Add($"{N(numbers[i])}–{N(numbers[j])}");
                i = j + 1;
            }
            else
            {
                runs.Add(N(numbers[i]));
                i++;
            }
        }
        return runs;
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
