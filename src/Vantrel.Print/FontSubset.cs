using System.Runtime.InteropServices;

namespace Vantrel.Print;

/// <summary>
/// Cuts a font file down to the glyphs of the characters a document uses, with HarfBuzz's subsetter from the
/// native library the HarfBuzzSharp packages ship. Skia's PDF writer embeds the whole font file it is given, and
/// the shipped font is most of a printed file's size; a cut-down copy carries a few dozen glyphs in a few
/// kilobytes. The managed HarfBuzzSharp API has no subset call, so this is a small binding of its own.
/// </summary>
internal static class FontSubset
{
    private const string HarfBuzz = "libHarfBuzzSharp";

    /// <summary>HB_MEMORY_MODE_READONLY: HarfBuzz reads the bytes where they lie and never writes them.</summary>
    private const int ReadOnly = 1;

    /// <summary>HB_SUBSET_FLAGS_NO_HINTING: the text is drawn unhinted, so the hinting programs are left out.</summary>
    private const uint NoHinting = 0x1;

    /// <summary>
    /// A font file with the glyphs of <paramref name="characters"/> alone (and the fallback glyph), its
    /// characters mapped as in the original; null when HarfBuzz cannot subset the file.
    /// </summary>
    public static byte[]? Subset(byte[] font, IEnumerable<int> characters)
    {
        var pinned = GCHandle.Alloc(font, GCHandleType.Pinned);
        IntPtr blob = 0, face = 0, input = 0, subset = 0, result = 0;
        try
        {
            blob = hb_blob_create(pinned.AddrOfPinnedObject(), (uint)font.Length, ReadOnly, 0, 0);
            face = hb_face_create(blob, 0);
            input = hb_subset_input_create_or_fail();
            if (input == 0)
            {
                return null;
            }
            hb_subset_input_set_flags(input, NoHinting);
            var set = hb_subset_input_unicode_set(input);
            foreach (int c in characters)
            {
                hb_set_add(set, (uint)c);
            }
            subset = hb_subset_or_fail(face, input);
            if (subset == 0)
            {
                return null;
            }
            result = hb_face_reference_blob(subset);
            var data = hb_blob_get_data(result, out uint length);
            if (data == 0 || length == 0)
            {
                return null;
            }
            var bytes = new byte[length];
            Marshal.Copy(data, bytes, 0, (int)length);
            return bytes;
        }
        finally
        {
            // Each destroy call takes null as a no-op, so whatever was made before a failure is released.
            hb_blob_destroy(result);
            hb_face_destroy(subset);
            hb_subset_input_destroy(input);
            hb_face_destroy(face);
            hb_blob_destroy(blob);
            pinned.Free();
        }
    }

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_blob_create(IntPtr data, uint length, int mode, IntPtr userData, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_blob_get_data(IntPtr blob, out uint length);

    [DllImport(HarfBuzz)]
    private static extern void hb_blob_destroy(IntPtr blob);

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_face_create(IntPtr blob, uint index);

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_face_reference_blob(IntPtr face);

    [DllImport(HarfBuzz)]
    private static extern void hb_face_destroy(IntPtr face);

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_subset_input_create_or_fail();

    [DllImport(HarfBuzz)]
    private static extern void hb_subset_input_set_flags(IntPtr input, uint flags);

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_subset_input_unicode_set(IntPtr input);

    [DllImport(HarfBuzz)]
    private static extern void hb_subset_input_destroy(IntPtr input);

    [DllImport(HarfBuzz)]
    private static extern void hb_set_add(IntPtr set, uint codepoint);

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_subset_or_fail(IntPtr face, IntPtr input);
}
