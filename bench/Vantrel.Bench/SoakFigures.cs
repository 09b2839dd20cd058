/*
 * Checks what repeated loading leaves behind by comparing figures taken after the first cycle with
 * those taken after the last. Each cycle parses the same text, builds its geometry into the static
 * workspace list, destroys those workspaces and empties the list. One scene, registered with an
 * empty setup, stays loaded throughout, so both object counts come from the same scene.
 */
using System.Text;
using Vantrel.Engine;
using Vantrel.Model;

namespace Vantrel.Bench;

/// <summary>
/// 500 cycles of load, build and destroy of one sample. Whatever one cycle leaves behind must not grow:
/// the managed heap after a full collection, and the live scene objects and line sets.
/// </summary>
public sealed class SoakFigures : IQuickFigures
{
    private const int Cycles = 500;

    public void Run(Action<string, string> print)
    {
        var path = SampleFiles.Find("dome.vantrel") ?? SampleFiles.Find("box.vantrel");
        if (path == null)
        {
            print("soak-memory-growth", "no sample found");
            return;
        }
        var text = File.ReadAllText(path, Encoding.UTF8);
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("Soak", _ => { });
        SceneManager.LoadScene("Soak");

        long memoryAfterFirst = 0;
        int objectsAfterFirst = 0, linesAfterFirst = 0;
        for (int cycle = 1; cycle <= Cycles; cycle++)
        {
            var document = new CostumeFileData();
            new VantrelLoader().LoadCostumeFile(text, document);
            new VantrelLoader().CreateGeometryFromCostumeData(document);
            foreach (var workspace in VantrelLoader.Workspaces)
            {
                workspace.Destroy();
            }
            // Emptied only after the loop, because changing a list while foreach walks it throws;
            // workspaces left here would stay reachable and count as growth.
            VantrelLoader.Workspaces.Clear();
            // The baseline follows cycle 1, so one-time costs such as JIT compilation stay out of
            // the difference, which covers the other 499 cycles.
            if (cycle == 1 || cycle == Cycles)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                // Objects with finalizers outlive the first collection; the second can free them
                // once their finalizers have run.
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                long memory = GC.GetTotalMemory(forceFullCollection: true);
                int objects = SceneManager.ActiveScene.Objects.Count;
                int lines = Lines.LiveCount;
                if (cycle == 1)
                {
                    (memoryAfterFirst, objectsAfterFirst, linesAfterFirst) = (memory, objects, lines);
                }
                else
                {
                    print("soak-sample", Path.GetFileName(path));
                    print("soak-memory-growth", (memory - memoryAfterFirst).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    // Adds both differences: 2 more objects and 3 more line sets print 5.
                    print("soak-leaked-objects", (objects - objectsAfterFirst + lines - linesAfterFirst).ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }
        Log.Output = previousLog;
    }
}
