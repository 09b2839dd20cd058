using System.Globalization;

namespace Vantrel.Pdo;

/// <summary>
/// Names a field of a PDO file for error messages, e.g. "object {0} face {1} corner count" with its indices.
/// It is formatted only when an error is raised, so naming every field costs nothing on the good path.
/// </summary>
internal readonly struct PdoField
{
    private readonly string format;
    private readonly int first;
    private readonly int second;
    private readonly int third;

    public PdoField(string format, int first = 0, int second = 0, int third = 0)
    {
        this.format = format;
        this.first = first;
        this.second = second;
        this.third = third;
    }

    public static implicit operator PdoField(string name) => new(name);

    /// <summary>The field named by this one's name followed by <paramref name="suffix"/>, e.g. " length".</summary>
    public PdoField WithSuffix(string suffix) => new(format + suffix, first, second, third);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, format, first, second, third);
}
