using System.Buffers.Binary;
using System.Text;

namespace Vantrel.SampleMaker;

public sealed partial class PdoWriter
{
    private void WritePattern(Output w, SampleModel model)
    {
        w.U8(1);
        w.F64(Scale);
        w.U8(0);
        w.F64(0);
        w.F64(0);
        w.F64(model.SheetColumns * model.Page.PrintableWidth);
        w.F64((model.SheetCount + model.SheetColumns - 1) / model.SheetColumns * model.Page.PrintableHeight);
        w.U32((uint)model.Pieces.Count);
        foreach (var piece in model.Pieces)
        {
            w.I32(0);
            w.F64(piece.Placement.X);
            w.F64(piece.Placement.Y);
            w.F64(piece.Size.X);
            w.F64(piece.Size.Y);
            if (Subversion >= 5)
            {
                var name = Encoding.ASCII.GetBytes(piece.Name);
                w.U32((uint)name.Length);
                w.Bytes(name);
            }
            var entries = PieceEdges(model, piece);
            w.I32(entries.Count);
            foreach (var e in entries)
            {
                w.U8(0);
                w.U32(e.Shared >= 0 ? 1u : 0u);
                w.U8(0);
                w.U32((uint)e.Face);
                w.U32((uint)e.Vertex);
                w.U8((byte)(e.Shared >= 0 ? 1 : 0));
                if (e.Shared >= 0)
                {
                    w.U32((uint)e.Shared);
                    w.U32((uint)e.Vertex);
                }
            }
        }

        // Free text on the sheet: a caption in the later files, none in the earlier.
        if (Subversion >= 6)
        {
            w.U32(1);
            w.F64(0);
            w.F64(-12);
            w.F64(120);
            w.F64(8);
            w.F64(0);
            w.Bytes([0, 0, 0, 255]);
            w.U32(10);
            w.Text("Sans");
            w.U32(2);
            w.Text(model.Name);
            w.Text("Made by Vantrel.SampleMaker");
        }
        else
        {
            w.U32(0);
        }

        // Two image containers; the later files put the first texture on the sheet as a swatch.
        w.U32(0);
        var swatch = model.Materials.FirstOrDefault(m => m.Texture != null)?.Texture;
        if (Subversion >= 6 && swatch != null)
        {
            w.U32(1);
            w.F64(0);
            w.F64(-40);
            w.F64(20);
            w.F64(20);
            Bitmap(w, swatch);
        }
        else
        {
            w.U32(0);
        }
    }

    /// <summary>
    /// The part's edge list, which names its faces: the outline sides of every face, and for every fold the
    /// face on its other side. Faces come in the piece's own order, and a fold is listed from the later of
    /// its two faces, so a reader that collects faces by first mention gets the piece's triangle order.
    /// </summary>
    private static List<(int Face, int Vertex, int Shared)> PieceEdges(SampleModel model, SamplePiece piece)
    {
        var order = new Dictionary<int, int>();
        for (int i = 0; i < piece.Faces.Length; i++)
        {
            order[piece.Faces[i]] = i;
        }
        var entries = new List<(int Face, int Vertex, int Shared)>();
        foreach (int f in piece.Faces)
        {
            var face = model.Faces[f];
            for (int k = 0; k < face.Corners.Length; k++)
            {
                var edge = model.Edges[face.Sides[k]];
                if (edge.IsExterior != 0)
                {
                    entries.Add((f, face.Corners[k], -1));
                }
                else
                {
                    int other = model.Triangles[edge.Partner / 3].Face;
                    if (order[other] < order[f])
                    {
                        entries.Add((f, face.Corners[k], other));
                    }
                }
            }
        }
        return entries;
    }

    private static void WriteExtra(Output w, SampleModel model, uint pageType)
    {
        if (w.Subversion >= 6)
        {
            w.U32(0);
        }
        w.U8(1); // tabs shown
        w.U8(0);
        w.U8(0);
        w.U8(1); // textures on
        w.U8(1); // fold threshold in use
        w.U32((uint)model.EdgeThreshold);
        w.U8(0);
        w.U32(0);
        w.U32(1);
        w.U32(0);
        w.U32(0);
        w.U32(pageType);
        w.U32(0);
        w.U32((uint)model.Page.HorizontalMargin);
        w.U32((uint)model.Page.VerticalMargin);
        foreach (double d in new double[] { 3, 3, 0, 0, 0, 0, 3, 3, 1.5, 3, 0, 0 })
        {
            w.F64(d);
        }
        w.U8(0);
        w.F64(1);
        w.Text("Vantrel sample maker");
        w.Text(model.Description);
        w.U32(0);
    }

    /// <summary>A little-endian byte writer whose texts are stored with the file's character shift.</summary>
    private sealed class Output
    {
        private readonly MemoryStream stream = new();
        private readonly uint decoder;

        public Output(uint decoder, int subversion)
        {
            this.decoder = decoder;
            Subversion = subversion;
        }

        public int Subversion { get; }

        public void U8(byte v) => stream.WriteByte(v);

        public void U16(ushort v)
        {
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(b, v);
            stream.Write(b);
        }

        public void U32(uint v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(b, v);
            stream.Write(b);
        }

        public void I32(int v) => U32(unchecked((uint)v));

        public void F32(float v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, v);
            stream.Write(b);
        }

        public void F64(double v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteDoubleLittleEndian(b, v);
            stream.Write(b);
        }

        public void Bytes(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        /// <summary>A counted text: its length, then one byte per character, raised by the shift unless told not to.</summary>
        public void Text(string value, bool decoded = true)
        {
            U32((uint)value.Length);
            foreach (char c in value)
            {
                uint stored = c + (decoded ? decoder : 0);
                if (stored > 0x7F)
                {
                    throw new ArgumentException($"\"{value}\" cannot be stored as ASCII with a shift of {decoder}");
                }
                stream.WriteByte((byte)stored);
            }
        }

        public byte[] ToArray() => stream.ToArray();
    }
}
