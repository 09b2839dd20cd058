using System.Diagnostics;
using System.Globalization;
using Vantrel.Import;
using Vantrel.Output;
using Vantrel.Tests.Writers;
using Vantrel.Unfolding;

namespace Vantrel.Bench;

/// <summary>
/// unfold-100k-s: importing a closed sphere of radius 100 mm in 100,000 triangles from an OBJ file, unfolding it
/// onto A4 and writing the document as costume text, in seconds (goal at most 5); unfold-20k-s the same for
/// 20,000 triangles (goal at most 1). unfold-pieces-per-1k: the pieces the 100,000-triangle sphere gives per
/// thousand triangles. unfold-fan-20k-s: a low cone of 20,000 slivers round its apex, where every sliver meets
/// every other, which a bounded look at its neighbours keeps from taking time with the square of them.
/// unfold-100k-seams, unfold-helmet-pieces and unfold-helmet-seams: how many seams a maker glues on the sphere, and
/// the pieces and seams of a low-poly helmet's open shell.
/// Medians of three runs after one to warm up.
/// </summary>
public sealed class UnfoldFigures : IQuickFigures
{
    private const int Runs = 3;

    public void Run(Action<string, string> print)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantrel-unfold-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // Latitude rings: 2 × slices × (stacks - 1) triangles.
            foreach (var (name, stacks, slices) in new[] { ("20k", 101, 100), ("100k", 201, 250) })
            {
                string model = Path.Combine(folder, $"sphere-{name}.obj");
                File.WriteAllText(model, ModelWriters.Obj(MeshShape.Sphere(100, stacks, slices)));
                string document = Path.Combine(folder, $"sphere-{name}.vantrel");
                UnfoldResult? result = null;
                var times = new List<double>();
                for (int run = 0; run <= Runs; run++)
                {
                    var clock = Stopwatch.StartNew();
                    // Reported as the window's import is, so the bar's cost is in the figure.
                    result = ModelUnfolding.Unfold(ObjReader.Read(model), new UnfoldOptions(), new UnfoldProgress());
                    DocumentSave.Save(result.Document, document);
                    times.Add(clock.Elapsed.TotalSeconds);
                }
                times.RemoveAt(0);
                times.Sort();
                print($"unfold-{name}-s", times[times.Count / 2].ToString("F2", CultureInfo.InvariantCulture));
                if (name == "100k")
                {
                    print("unfold-pieces-per-1k", (result!.Pieces * 1000.0 / result.Triangles).ToString("F3", CultureInfo.InvariantCulture));
                    print("unfold-100k-sheets", result.Sheets.ToString(CultureInfo.InvariantCulture));
                    print("unfold-100k-seams", result.Seams.ToString(CultureInfo.InvariantCulture));
                }
            }
            string helmet = Path.Combine(folder, "helmet.obj");
            File.WriteAllText(helmet, ModelWriters.Obj(Helmet()));
            var dome = ModelUnfolding.Unfold(ObjReader.Read(helmet), new UnfoldOptions());
            print("unfold-helmet-pieces", dome.Pieces.ToString(CultureInfo.InvariantCulture));
            print("unfold-helmet-seams", dome.Seams.ToString(CultureInfo.InvariantCulture));
            string fan = Path.Combine(folder, "fan-20k.obj");
            File.WriteAllText(fan, Fan(20_000));
            print("unfold-fan-20k-s", Median(() => ModelUnfolding.Unfold(ObjReader.Read(fan), new UnfoldOptions())).ToString("F2", CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(Action run)
    {
        var times = new List<double>();
        for (int i = 0; i <= Runs; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            times.Add(clock.Elapsed.TotalSeconds);
        }
        times.RemoveAt(0);
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>A low-poly helmet's shell: a sphere of radius 110 mm in 12 rings of 18 faces, open below a quarter of its radius under the middle.</summary>
    private static MeshShape Helmet()
    {
        var sphere = MeshShape.Sphere(110, 12, 18);
        return sphere with { Faces = sphere.Faces.Where(f => f.Any(i => sphere.Vertices[i].Y > -27.5f)).ToList() };
    }

    /// <summary>A cone 26 mm high over a circle of radius 60 mm, in <paramref name="slices"/> faces meeting at its apex.</summary>
    private static string Fan(int slices)
    {
        var text = new System.Text.StringBuilder("v 0 26 0\n");
        for (int j = 0; j < slices; j++)
        {
            double a = 2 * Math.PI * j / slices;
            text.Append(CultureInfo.InvariantCulture, $"v {60 * Math.Cos(a):R} 0 {60 * Math.Sin(a):R}\n");
        }
        for (int j = 0; j < slices; j++)
        {
            text.Append(CultureInfo.InvariantCulture, $"f 1 {(j + 1) % slices + 2} {j + 2}\n");
        }
        return text.ToString();
    }
}
