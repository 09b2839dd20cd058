/*
 * Makes damaged inputs for FuzzTarget from valid ones: MutateText and MutatePdo each draw one kind
 * of damage per call, while EveryTruncation and Fixed yield theirs one by one as they are
 * enumerated. Text is mostly damaged as lines and PDO files as raw bytes. The seed's bytes are
 * copied before a change, so one seed can serve many calls. Random choices come from the Random
 * passed in, so adding or reordering a draw changes what the same random seed produces. Mutations
 * of a seed append to its Origin, which tells a failing input's kind of damage.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vantrel.Bench.Fuzz;

/// <summary>
/// Ways to damage a valid document: bit flips, truncation, spliced pieces of other documents, huge counts
/// and lengths, non-finite numbers, deep nesting, very long lines, plain garbage, damaged image chunks
/// and bitmap sizes (<see cref="ImageMutators"/>) and blocks repeated many times (<see cref="BlockMutators"/>).
/// </summary>
public static class Mutators
{
    /// <summary>
    /// Matched as ordinal prefixes after leading white space is trimmed, to pick the lines whose
    /// numbers the huge-count case replaces.
    /// </summary>
    private static readonly string[] SizeKeywords = ["VSIZ", "NSIZ", "TSIZ", "MSIZ", "OSIZ", "ISIZ", "WELD", "BS64"];
    /// <summary>
    /// 99999999999 and 4294967295 do not fit a signed 32-bit integer, so they test the parsing; the
    /// others fit and test what is done with the value.
    /// </summary>
    private static readonly string[] HugeNumbers = ["2147483647", "-2147483648", "-1", "99999999999", "1000000000", "4294967295"];
    /// <summary>
    /// 1e39 fits a double but not a float, whose largest value is about 3.4e38, and 1e-50 becomes
    /// zero as a float.
    /// </summary>
    private static readonly string[] OddNumbers = ["NaN", "Infinity", "-Infinity", "1e39", "-1e39", "1e-50", "1,5", "0x10", "--1", "1e", ".", "+", "1.5.5"];
    /// <summary>
    /// Read as signed 32-bit values, the first three are the largest integer, -1 and the smallest;
    /// the rest stay positive.
    /// </summary>
    private static readonly uint[] HugeWords = [0x7FFFFFFF, 0xFFFFFFFF, 0x80000000, 0x10000000, 0x00FFFFFF, 1_000_000];

    /// <summary>
    /// Needs a non-empty list of others, since the splice case indexes it. Split returns at least
    /// one line even for empty text, so drawing a line index works for every seed.
    /// </summary>
    public static FuzzInput MutateText(Random random, FuzzInput seed, IReadOnlyList<FuzzInput> others)
    {
        var text = Encoding.UTF8.GetString(seed.Bytes);
        var lines = text.Split('\n').ToList();
        string origin;
        switch (random.Next(12))
        {
            case 0:
                return Flip(random, seed);
            case 1:
                // The upper bound is exclusive, hence the + 1: the cut may leave anything from no
                // bytes to the whole document.
                return seed with { Bytes = seed.Bytes[..random.Next(seed.Bytes.Length + 1)], Origin = seed.Origin + "+truncate" };
            case 2:
                {
                    var donor = others[random.Next(others.Count)];
                    var donorLines = Encoding.UTF8.GetString(donor.Bytes).Split('\n');
                    int start = random.Next(donorLines.Length), count = random.Next(1, 40);
                    // Take stops at the donor's last line, so a start near its end gives a shorter
                    // splice than count.
                    lines.InsertRange(random.Next(lines.Count + 1), donorLines.Skip(start).Take(count));
                    origin = "+splice";
                    break;
                }
            case 3:
                {
                    var candidates = Enumerable.Range(0, lines.Count).Where(i => SizeKeywords.Any(k => lines[i].TrimStart().StartsWith(k, StringComparison.Ordinal))).ToList();
                    // Without a size line any line will do, so the case still changes something.
                    int i = candidates.Count > 0 ? candidates[random.Next(candidates.Count)] : random.Next(lines.Count);
                    lines[i] = ReplaceToken(random, lines[i], HugeNumbers[random.Next(HugeNumbers.Length)], firstOperandOnly: random.Next(2) == 0);
                    origin = "+huge-count";
                    break;
                }
            case 4:
                {
                    int i = random.Next(lines.Count);
                    lines[i] = ReplaceToken(random, lines[i], OddNumbers[random.Next(OddNumbers.Length)], firstOperandOnly: false);
                    origin = "+odd-number";
                    break;
                }
            case 5:
                {
                    // The blocks are never closed. At 200,000 levels, a reader that recursed once
                    // per level would have about 83 bytes of FuzzTarget's 16 MB stack for each,
                    // and a stack overflow cannot be caught.
                    int depth = random.Next(2) == 0 ? 200_000 : random.Next(1, 5_000);
                    var nest = Enumerable.Repeat("WKSP\n{", depth);
                    lines.Insert(random.Next(lines.Count + 1), string.Join('\n', nest));
                    origin = $"+nest{depth}";
                    break;
                }
            case 6:
                {
                    int length = random.Next(2) == 0 ? 4_000_000 : random.Next(1, 100_000);
                    // Q is a valid Base64 character, so 4,000,000 of them decode to 3,000,000
                    // bytes. The TIND line halves the length because each operand takes two
                    // characters, giving 2,000,000 operands.
                    var filler = random.Next(3) switch { 0 => new string('A', length), 1 => "BS64 0 1 " + new string('Q', length), _ => "TIND" + string.Concat(Enumerable.Repeat(" 7", length / 2)) };
                    lines.Insert(random.Next(lines.Count + 1), filler);
                    origin = $"+long-line{length}";
                    break;
                }
            case 7:
                {
                    int i = random.Next(lines.Count);
                    // Capped by the lines left from i: with 10 lines and i = 7, n is 1 to 3.
                    int n = random.Next(1, Math.Min(50, lines.Count - i) + 1);
                    if (random.Next(2) == 0)
                    {
                        lines.RemoveRange(i, Math.Min(n, lines.Count - i));
                    }
                    else
                    {
                        // ToList copies the lines first, because Skip and Take read lazily from
                        // the very list being inserted into.
                        lines.InsertRange(i, lines.Skip(i).Take(n).ToList());
                    }
                    origin = "+lines";
                    break;
                }
            case 8:
                return Garbage(random, DocumentFormat.Text);
            case 9:
                // Null means the seed holds no image to damage; a bit flip takes its place so that
                // the call still returns an input.
                return ImageMutators.MutateTextImage(random, seed) ?? Flip(random, seed);
            case 10:
                return BlockMutators.RepeatBlock(random, seed) ?? Flip(random, seed);
            default:
                {
                    int i = random.Next(lines.Count);
                    lines[i] = random.Next(4) switch { 0 => "{", 1 => "}", 2 => "  \t ", _ => lines[i] + " \"" };
                    origin = "+brace";
                    break;
                }
        }
        // Bytes that were not valid UTF-8 come back as replacement characters here, even on lines
        // the mutation left alone; the flip and truncate cases avoid this by working on the bytes.
        return seed with { Bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines)), Origin = seed.Origin + origin };
    }

    /// <summary>
    /// Like MutateText, needs at least one entry in others. Two of the eight draws lead to the
    /// huge-word case, so it comes up twice as often as the rest.
    /// </summary>
    public static FuzzInput MutatePdo(Random random, FuzzInput seed, IReadOnlyList<FuzzInput> others)
    {
        var bytes = (byte[])seed.Bytes.Clone();
        switch (random.Next(8))
        {
            case 0:
                return Flip(random, seed);
            case 1:
                return seed with { Bytes = bytes[..random.Next(bytes.Length + 1)], Origin = seed.Origin + "+truncate" };
            case 2:
                {
                    var donor = others[random.Next(others.Count)].Bytes;
                    // At most 512 bytes and never past the donor's end: from = 90 in a 100-byte
                    // donor allows 0 to 10.
                    int from = random.Next(donor.Length + 1), length = random.Next(0, Math.Min(512, donor.Length - from) + 1);
                    int at = random.Next(bytes.Length + 1);
                    // Inserts rather than overwrites, so everything after the splice moves to a
                    // later offset.
                    var spliced = bytes[..at].Concat(donor.AsSpan(from, length).ToArray()).Concat(bytes[at..]).ToArray();
                    return seed with { Bytes = spliced, Origin = seed.Origin + "+splice" };
                }
            case 3:
            case 4:
                {
                    if (bytes.Length < 4)
                    {
                        return Flip(random, seed);
                    }
                    // The last offset drawn is Length - 4, where the word just fits; a 4-byte file
                    // allows only offset 0.
                    int at = random.Next(bytes.Length - 3);
                    BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), HugeWords[random.Next(HugeWords.Length)]);
                    return seed with { Bytes = bytes, Origin = seed.Origin + $"+huge@{at}" };
                }
            case 5:
                {
                    if (bytes.Length < 8)
                    {
                        return Flip(random, seed);
                    }
                    int at = random.Next(bytes.Length - 7);
                    // 1e300 is finite as a double but turns infinite when narrowed to a float.
                    double value = random.Next(4) switch { 0 => double.NaN, 1 => double.PositiveInfinity, 2 => double.NegativeInfinity, _ => 1e300 };
                    BinaryPrimitives.WriteDoubleLittleEndian(bytes.AsSpan(at), value);
                    return seed with { Bytes = bytes, Origin = seed.Origin + $"+nonfinite@{at}" };
                }
            case 6:
                return ImageMutators.MutatePdoBitmap(random, seed) ?? Flip(random, seed);
            default:
                {
                    var garbage = Garbage(random, DocumentFormat.Pdo);
                    var header = "version 3\n"u8.ToArray();
                    // The version line goes in front of the random bytes, unlike the PDO garbage
                    // from Fixed, which has none.
                    return garbage with { Bytes = header.Concat(garbage.Bytes).ToArray() };
                }
        }
    }

    /// <summary>Every prefix of a small document: a download that stopped at each possible byte.</summary>
    public static IEnumerable<FuzzInput> EveryTruncation(FuzzInput seed)
    {
        // Stops one byte short of the whole document. The total grows with the square of the size:
        // a 10,000-byte seed gives 10,000 inputs and about 50 MB of copies.
        for (int length = 0; length < seed.Bytes.Length; length++)
        {
            yield return seed with { Bytes = seed.Bytes[..length], Origin = $"{seed.Origin}+cut{length}" };
        }
    }

    /// <summary>Inputs that need no seed: empty files, garbage, and a text extension on binary data.</summary>
    public static IEnumerable<FuzzInput> Fixed(Random random)
    {
        yield return new FuzzInput(DocumentFormat.Text, [], "empty");
        yield return new FuzzInput(DocumentFormat.Pdo, [], "empty");
        yield return new FuzzInput(DocumentFormat.Pdo, "version 3\n"u8.ToArray(), "header-only");
        yield return new FuzzInput(DocumentFormat.Text, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\n", 300_000))), "braces");
        yield return new FuzzInput(DocumentFormat.Text, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("}\n", 1000))), "closing-braces");
        for (int i = 0; i < 8; i++)
        {
            yield return Garbage(random, DocumentFormat.Text);
            yield return Garbage(random, DocumentFormat.Pdo);
        }
    }

    private static FuzzInput Flip(Random random, FuzzInput seed)
    {
        var bytes = (byte[])seed.Bytes.Clone();
        int flips = random.Next(1, 9);
        // The length check keeps an empty seed from being indexed; it comes back still empty. Two
        // flips may hit the same bit and cancel out.
        for (int i = 0; i < flips && bytes.Length > 0; i++)
        {
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        }
        return seed with { Bytes = bytes, Origin = seed.Origin + $"+flip{flips}" };
    }

    private static FuzzInput Garbage(Random random, DocumentFormat format)
    {
        // Gives 1 to 4095 bytes, never none; the empty inputs come from Fixed.
        var bytes = new byte[random.Next(1, 4096)];
        random.NextBytes(bytes);
        return new FuzzInput(format, bytes, "garbage");
    }

    /// <summary>
    /// Replaces one space-separated token but never the first: "VSIZ 12" with "-1" becomes "VSIZ
    /// -1", and a lone "{" becomes "{ -1". Runs of spaces yield empty tokens, which count as tokens
    /// and keep the spacing when joined again.
    /// </summary>
    private static string ReplaceToken(Random random, string line, string replacement, bool firstOperandOnly)
    {
        var tokens = line.Split(' ');
        if (tokens.Length < 2)
        {
            return line + " " + replacement;
        }
        int index = firstOperandOnly ? 1 : random.Next(1, tokens.Length);
        tokens[index] = replacement;
        return string.Join(' ', tokens);
    }
}
