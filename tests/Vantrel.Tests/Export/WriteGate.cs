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

    private sealed class GatedStream(Stream inner, WriteGate gate) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            gate.Reached.Set();
            gate.Open.Wait(TimeSpan.FromSeconds(10));
            inner.Write(buffer);
        }

        protected override void Dispose(bool disposing) => inner.Dispose();
    }
}
