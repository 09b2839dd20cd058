namespace Vantrel.Tests.Export;

/// <summary>A disk with room for so many bytes: a write past them fails as a full disk does, and so does every one after.</summary>
internal sealed class FullDiskStream(Stream inner, long room) : WriteOnlyStream(inner)
{
    public const string Message = "No space left on device";

    private long written;

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (written + buffer.Length > room)
        {
            // What fits is written, as on a real disk.
            Inner.Write(buffer[..(int)Math.Max(0, room - written)]);
            written = room;
            throw new IOException(Message);
        }
        Inner.Write(buffer);
        written += buffer.Length;
    }
}
