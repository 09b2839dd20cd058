using System.Numerics;

namespace Vantrel.Engine;

/// <summary>One text in the world: its centre, upright on the screen.</summary>
public readonly record struct WorldLabel(string Text, Vector3 Position);

/// <summary>
/// Texts placed in the world, each as tall as <see cref="height"/> world units, drawn like a line set: only
/// in frames in which <see cref="Draw"/> is called, for the line camera set at that moment.
/// </summary>
public sealed class LabelSet
{
    public LabelSet(IEnumerable<WorldLabel> labels, float height)
    {
        this.labels = labels.ToArray();
        this.height = height;
    }

    public IReadOnlyList<WorldLabel> labels { get; }
    public float height;
    public Color32 color = new(3, 3, 3, 255);

    /// <summary>The box behind each text, so it stays legible on any colour.</summary>
    public Color32 background = new(255, 255, 255, 255);

    public void Draw()
    {
        if (Lines.CurrentCamera != null)
        {
            Labels.Record(this, Lines.CurrentCamera);
        }
    }
}

/// <summary>The label sets drawn this frame, with the camera each was drawn for.</summary>
public static class Labels
{
    private static readonly List<(LabelSet Labels, Camera Camera)> drawn = new();

    public static IReadOnlyList<(LabelSet Labels, Camera Camera)> DrawnThisFrame => drawn;

    internal static void Record(LabelSet labels, Camera camera) => drawn.Add((labels, camera));

    internal static void BeginFrame() => drawn.Clear();
}
