using System.Numerics;
using Vantrel.Model;

namespace Vantrel.CostumeText;

// Our own keywords (see OwnKeywords). Each acts only in its block, and anywhere else means nothing, as the
// format's in-block keywords do; a malformed operand is an error like any other.
internal sealed partial class CostumeTextLoader
{
    private void ReadPolygonMaterial(ref LineOperands operands)
    {
        int material = operands.Int(1);
        if (Innermost == ChunkType.Chunk_Polygon)
        {
            LastPolygon().MaterialId = material;
        }
    }

    private void ReadPolygonFace(ref LineOperands operands)
    {
        int face = operands.Int(1);
        if (Innermost == ChunkType.Chunk_Polygon)
        {
            LastPolygon().FaceId = face;
        }
    }

    private void ReadMeshOrientation(ref LineOperands operands)
    {
        Span<float> cells = stackalloc float[16];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = operands.Float(16);
        }
        if (Innermost == ChunkType.Chunk_CostumeMesh)
        {
            LastMesh().Orientation = new Matrix4x4(
                cells[0], cells[1], cells[2], cells[3],
                cells[4], cells[5], cells[6], cells[7],
                cells[8], cells[9], cells[10], cells[11],
                cells[12], cells[13], cells[14], cells[15]);
        }
    }

    private void ReadFoamGauge(ref LineOperands operands)
    {
        float gauge = operands.Float(1);
        if (Innermost == ChunkType.Chunk_Pattern)
        {
            LastPattern().FoamGauge = gauge;
        }
        else if (Innermost == null)
        {
            mDocument.FoamGauge = gauge;
        }
    }
}
