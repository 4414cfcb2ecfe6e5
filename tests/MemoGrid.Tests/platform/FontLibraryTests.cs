/*
 * Loads a managed copy of each built-in font face and checks that the face read in place gives the
 * same metrics and advances.
 */
using System.Runtime.InteropServices;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public sealed class FontLibraryTests
{
    [Fact]
    public void BuiltInFaces_AreReadInPlaceAndMeasureAsACopyDoes()
    {
        foreach (FontFace face in new[] { FontLibrary.Default.Regular, FontLibrary.Default.Bold })
        {
            // Not copied into a managed array: the faces are read where the program maps them.
            Assert.False(MemoryMarshal.TryGetArray(face.Data, out _));
            var copy = FontFace.Load(face.Data.ToArray());
            Assert.Equal((copy.UnitsPerEm, copy.Ascender, copy.Descender, copy.LineGap, copy.GlyphCount),
                (face.UnitsPerEm, face.Ascender, face.Descender, face.LineGap, face.GlyphCount));
            // Three sizes and code points from a space up to 0x4E00 are compared, so looking up a
            // glyph and scaling its width must both agree.
            foreach (int size in new[] { 15, 40, 180 })
                foreach (int cp in new[] { 'A', 'g', ' ', 0xE9, 0x2014, 0x20AC, 0x4E00 })
                    Assert.Equal(copy.Advance(cp, size), face.Advance(cp, size));
        }
    }
}
