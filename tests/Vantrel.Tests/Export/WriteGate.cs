namespace Vantrel.Tests.Export;

/// <summary>Holds the first write of a file until the test opens the gate, so the test acts while the export is under way.</summary>
internal sealed class WriteGate : IDisposable
{
    public readonly ManualResetEventSlim Reached = new();
    public readonly ManualResetEventSlim Open = new();

    public Stream Wrap(Stream inner) => new GatedStream(inner, this);

    public void Dispose()
    {
        Open.Set();
        Reached.Dispose();
    }

    private sealed class GatedStream(Stream inner, WriteGate gate) : WriteOnlyStream(inner)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            gate.Reached.Set();
            gate.Open.Wait(TimeSpan.FromSeconds(10));
            Inner.Write(buffer);
        }
    }
}
