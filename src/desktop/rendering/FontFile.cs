/*
 * Walks a TrueType font's tables with bounds-checked reads, then either names the first fault met
 * or works out glyph advances. Both entry points wrap the bytes in a Reader and run its Check,
 * which locates the tables, holds their sizes against the counts they declare, picks a character
 * map and follows each codepoint to its outline. Faults travel in two ways: as returned strings
 * when a value is wrong, and as OutOfBoundsException when a read would leave its range; Fault
 * turns both into a message, Advances into null. Table starts are absolute positions in the data,
 * while glyph offsets count from the start of 'glyf'.
 */
using System.Buffers.Binary;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// Checks a TrueType font before the window library's font reader sees it. That reader trusts
/// every offset and count in the file, so a truncated or damaged font crashes the process rather
/// than failing: here every table, and every read it would make for the glyphs the game asks for
/// (the character map lookup, the glyph outlines and their components, the metrics), is walked
/// with bounds checked first. A font that passes can be read without stepping outside its bytes.
/// </summary>
internal static class FontFile
{
    /// <summary>The largest font file taken: 32 MiB, far beyond any face of a few hundred glyphs.</summary>
    public const int MaxBytes = 32 * 1024 * 1024;

    /// <summary>
    /// The codepoint's own glyph is depth 0, so components pass down to depth 8 and are refused at
    /// 9. This is also what ends the recursion for a glyph that contains itself.
    /// </summary>
    private const int MaxComponentDepth = 8;

    /// <summary>Null when the font can be handed to the library for <paramref name="codepoints"/> at <paramref name="pixelHeight"/>; else what is wrong with it.</summary>
    public static string? Fault(ReadOnlySpan<byte> data, ReadOnlySpan<int> codepoints, int pixelHeight)
    {
        try
        {
            return new Reader(data).Check(codepoints, pixelHeight);
        }
        catch (OutOfBoundsException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The advance of each of <paramref name="codepoints"/> in whole pixels at <paramref name="pixelHeight"/>,
    /// as the window library's reader works it out (the font's advance scaled by the pixel height over
    /// ascent less descent, the fraction dropped); null when the font is at fault.
    /// </summary>
    public static int[]? Advances(ReadOnlySpan<byte> data, ReadOnlySpan<int> codepoints, int pixelHeight)
    {
        try
        {
            var reader = new Reader(data);
            // Check has to pass first: the advances divide by the line height and index with the
            // metric count less one, and Check is what shows both counts to be above zero.
            return reader.Check(codepoints, pixelHeight) is null ? reader.Advances(codepoints, pixelHeight) : null;
        }
        catch (OutOfBoundsException)
        {
            return null;
        }
    }

    /// <summary>
    /// The argument is the subject of the sentence, such as "its 'loca' data", so Fault can return
    /// the finished message as it stands.
    /// </summary>
    private sealed class OutOfBoundsException(string what) : Exception($"{what} reaches past the end of its data");

    private readonly ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;

        public string? Check(ReadOnlySpan<int> codepoints, int pixelHeight)
        {
            // The header takes 12 bytes, and the table directory starts right after it.
            if (_data.Length < 12)
            {
                return "it is too short to be a font";
            }

            var version = U32(0, "the header");
            if (version == 0x4F54544F)
            {
                return "it is an OpenType font with CFF outlines; only TrueType outlines are read";
            }

            if (version == 0x74746366)
            {
                return "it is a font collection; give a single font";
            }

            if (version is not (0x00010000u or 0x74727565u))
            {
                return "it does not start as a TrueType font does";
            }

            var tableCount = U16(4, "the header");
            // A directory record is 16 bytes, so 10 tables need 12 + 160 = 172 bytes. With this
            // passed, the reads in Table stay inside the data.
            if (tableCount == 0 || 12 + (16 * tableCount) > _data.Length)
            {
                return $"its table directory ({tableCount} tables) does not fit in the file";
            }

            // The minimum lengths cover the fixed fields read below, such as the two bytes at 50
            // in 'head' and at 34 in 'hhea'. 'glyf' may be empty, since a font can consist of
            // empty glyphs alone.
            var head = Table(tableCount, "head", 54);
            var maxp = Table(tableCount, "maxp", 6);
            var hhea = Table(tableCount, "hhea", 36);
            var hmtx = Table(tableCount, "hmtx", 4);
            var loca = Table(tableCount, "loca", 4);
            var glyf = Table(tableCount, "glyf", 0);
            var cmap = Table(tableCount, "cmap", 4);
            foreach (var (tag, table) in new[] { ("head", head), ("maxp", maxp), ("hhea", hhea), ("hmtx", hmtx), ("loca", loca), ("glyf", glyf), ("cmap", cmap) })
            {
                if (table.Start < 0)
                {
                    return $"its '{tag}' table is missing, or does not fit in the file";
                }
            }

            if (U32(head.Start + 12, "head") != 0x5F0F3CF5)
            {
                return "its 'head' table is damaged (no magic number)";
            }

            // Chooses how 'loca' is read: 0 for 16-bit entries holding half the offset, 1 for
            // 32-bit entries holding the offset itself.
            var longOffsets = I16(head.Start + 50, "head");
            if (longOffsets is not (0 or 1))
            {
                return "its 'head' table gives no known glyph offset format";
            }

            // The metric count is the number of long 'hmtx' entries. It must be at least 1, as
            // later glyphs share the last one's advance, and no more than the glyph count, or the
            // size worked out next would subtract too much.
            var glyphs = U16(maxp.Start + 4, "maxp");
            var metrics = U16(hhea.Start + 34, "hhea");
            if (glyphs == 0 || metrics == 0 || metrics > glyphs)
            {
                return $"it counts {glyphs} glyphs and {metrics} glyph metrics";
            }

            // A long entry takes 4 bytes and each glyph beyond them 2: 100 glyphs with 90 metrics
            // need 360 + 20 = 380 bytes.
            if (hmtx.Length < (4 * metrics) + (2 * (glyphs - metrics)))
            {
                return "its 'hmtx' table is shorter than its glyphs need";
            }

            // Descent is normally negative, so subtracting it adds: 1900 and -500 give 2400. The
            // result divides the pixel height to give the scale, so zero or less cannot be let
            // through.
            var lineHeight = I16(hhea.Start + 4, "hhea") - I16(hhea.Start + 6, "hhea");
            if (lineHeight <= 0)
            {
                return "its ascent is not above its descent";
            }

            // There is one entry more than there are glyphs, because a glyph ends where the next
            // one starts. 100 glyphs in the short format need 202 bytes.
            if (loca.Length < (glyphs + 1) * (longOffsets == 1 ? 4 : 2))
            {
                return "its 'loca' table is shorter than its glyphs need";
            }

            var font = new Font(loca.Start, longOffsets == 1, glyf, glyphs, pixelHeight);
            var previous = 0;
            // Runs to the extra last entry as well. Once this passes, any glyph below the count
            // has a start no later than its end, and both lie within 'glyf'; GlyphFault builds its
            // ranges on that. Equal neighbours are allowed and mean an empty glyph.
            for (var g = 0; g <= glyphs; g++)
            {
                var offset = GlyphOffset(font, g);
                if (offset < previous || offset > glyf.Length)
                {
                    return $"its glyph offsets are out of order or past the 'glyf' table (glyph {g})";
                }

                previous = offset;
            }

            var map = CharacterMap(cmap);
            if (map < 0)
            {
                return "its 'cmap' table has no Unicode character map";
            }

            // Pixels per font unit: a pixel height of 24 over a line height of 2400 gives 0.01.
            var scale = pixelHeight / (float)lineHeight;
            foreach (var codepoint in codepoints)
            {
                var glyph = GlyphIndex(map, cmap, codepoint);
                // The advance is read for whatever index the map gives, from the table's last long entry on.
                var advance = glyph < metrics ? hmtx.Start + (4L * glyph) : hmtx.Start + (4L * metrics) + (2L * (glyph - metrics));
                // The index can be as large as int.MaxValue, hence the long arithmetic. The limit
                // is the end of the data and not of 'hmtx', because an index past the glyph count
                // is still looked up here before it is passed over below.
                if (advance + 2 > _data.Length)
                {
                    return $"U+{codepoint:X4} maps to glyph {glyph}, past the glyph metrics";
                }

                if (glyph >= glyphs)
                {
                    // An index past the last glyph is no glyph to the reader: no outline is read.
                    continue;
                }

                if (GlyphFault(font, glyph, scale, 0) is { } fault)
                {
                    return $"the glyph of U+{codepoint:X4} {fault}";
                }
            }

            return null;
        }

        /// <summary>The advances of a font <see cref="Check"/> has passed.</summary>
        public int[] Advances(ReadOnlySpan<int> codepoints, int pixelHeight)
        {
            // Finds the tables again, as Check hands back only its verdict. No test for a missing
            // table is needed after a pass.
            var tableCount = U16(4, "the header");
            var hhea = Table(tableCount, "hhea", 36);
            var hmtx = Table(tableCount, "hmtx", 4);
            var cmap = Table(tableCount, "cmap", 4);
            var metrics = U16(hhea.Start + 34, "hhea");
            var scale = pixelHeight / (float)(I16(hhea.Start + 4, "hhea") - I16(hhea.Start + 6, "hhea"));
            var map = CharacterMap(cmap);
            var advances = new int[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                // Glyphs past the long entries share the last one's advance.
                var glyph = Math.Min(GlyphIndex(map, cmap, codepoints[i]), metrics - 1);
                // The cast drops the fraction: 1250 units at a scale of 0.01 are 12.5, stored as
                // 12.
                advances[i] = (int)(U16(hmtx.Start + (4 * glyph), "hmtx") * scale);
            }

            return advances;
        }

        /// <summary>
        /// Scans the directory for the first record with the tag, which must have four characters.
        /// A missing table and one that does not fit both come back with a start of -1, and a
        /// record that does not fit ends the search even if the tag appears again later.
        /// </summary>
        private (int Start, int Length) Table(int count, string tag, int minLength)
        {
            var want = BinaryPrimitives.ReadUInt32BigEndian([(byte)tag[0], (byte)tag[1], (byte)tag[2], (byte)tag[3]]);
            for (var i = 0; i < count; i++)
            {
                var record = 12 + (16 * i);
                if (U32(record, "the table directory") != want)
                {
                    continue;
                }

                var offset = U32(record + 8, "the table directory");
                var length = U32(record + 12, "the table directory");
                // The offset is tested first so that the subtraction cannot wrap below zero. In
                // 1000 bytes, offset 900 leaves 100, so a length of 200 is refused. Passing also
                // means both values fit an int for the casts below.
                if (offset > (uint)_data.Length || length > (uint)_data.Length - offset || length < minLength)
                {
                    return (-1, 0);
                }

                return ((int)offset, (int)length);
            }

            return (-1, 0);
        }

        /// <summary>
        /// A short entry holds half the offset, so 150 means byte 300. A long entry is capped at
        /// int.MaxValue, so a huge one stays positive and fails Check's comparison with the 'glyf'
        /// length instead of turning negative.
        /// </summary>
        private int GlyphOffset(Font font, int glyph) => font.LongOffsets
            ? (int)Math.Min(U32(font.Loca + (4 * glyph), "loca"), int.MaxValue)
            : 2 * U16(font.Loca + (2 * glyph), "loca");

        // The last Unicode map of the directory, as the reader picks it (Microsoft Unicode BMP or full, or Unicode).
        private int CharacterMap((int Start, int Length) cmap)
        {
            var count = U16(cmap.Start + 2, "cmap");
            var chosen = -1;
            for (var i = 0; i < count; i++)
            {
                // Records are 8 bytes, after a 4-byte table header: platform, encoding, then the
                // map's offset from the start of 'cmap'.
                var record = cmap.Start + 4 + (8 * i);
                var platform = U16(record, "cmap");
                var encoding = U16(record + 2, "cmap");
                if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                {
                    var offset = U32(record + 4, "cmap");
                    // int.MaxValue marks a matching record whose map lies outside the table. It
                    // does not throw at once, because a later matching record replaces it; only
                    // the last choice counts. -1 still means that none matched.
                    chosen = offset < (uint)cmap.Length ? cmap.Start + (int)offset : int.MaxValue;
                }
            }

            return chosen == int.MaxValue ? throw new OutOfBoundsException("its 'cmap' table's map") : chosen;
        }

        // The reader's lookup, read by read, each read checked.
        private int GlyphIndex(int map, (int Start, int Length) cmap, int codepoint)
        {
            var end = cmap.Start + cmap.Length;
            switch (U16(map, "cmap", end))
            {
                case 0:
                    // The stored length includes 6 header bytes, so a length of 262 covers
                    // codepoints 0 to 255. Anything beyond gets glyph 0, the result for an
                    // unmapped codepoint in the other formats too.
                    return codepoint < U16(map + 2, "cmap", end) - 6 ? Byte(map + 6 + codepoint, end) : 0;
                case 6:
                    {
                        var first = U16(map + 6, "cmap", end);
                        var entries = U16(map + 8, "cmap", end);
                        // One unbroken run of codepoints: first 32 with 95 entries covers 32 to
                        // 126, two bytes each.
                        return codepoint >= first && codepoint < first + entries ? U16(map + 10 + ((codepoint - first) * 2), "cmap", end) : 0;
                    }

                case 4:
                    return Format4(map, end, codepoint);
                case 12 or 13:
                    {
                        var groups = U32(map + 12, "cmap", end);
                        // The reader searches the groups by halves: every group must be there before one is read.
                        if (map + 16 + (12L * groups) > end)
                        {
                            throw new OutOfBoundsException("its 'cmap' table's groups");
                        }

                        for (var i = 0L; i < groups; i++)
                        {
                            // The cast cannot overflow, since the test above showed that the
                            // groups end within the table.
                            var at = map + 16 + (int)(i * 12);
                            var startChar = U32(at, "cmap", end);
                            var endChar = U32(at + 4, "cmap", end);
                            if ((uint)codepoint >= startChar && (uint)codepoint <= endChar)
                            {
                                var startGlyph = U32(at + 8, "cmap", end);
                                // Format 12 counts glyphs up through the group, format 13 gives
                                // the whole group one glyph. For a group from U+0041 with start
                                // glyph 36, U+0043 is glyph 38 in format 12 and 36 in format 13.
                                // The cap keeps a large index from turning negative as an int.
                                var index = U16(map, "cmap", end) == 12 ? startGlyph + ((uint)codepoint - startChar) : startGlyph;
                                return (int)Math.Min(index, int.MaxValue);
                            }
                        }

                        return 0;
                    }

                // In any other format each codepoint falls to glyph 0, and it is that glyph's
                // outline which Check then walks.
                default:
                    return 0;
            }
        }

        /// <summary>
        /// Finds the segment holding the codepoint by halving over the segments' end codes, then
        /// reads its start, delta and offset from parallel arrays of two-byte values. The search
        /// fields are used as the font gives them, so a wrong one leads the search astray, but each
        /// read is still checked against the end of 'cmap'.
        /// </summary>
        private int Format4(int map, int end, int codepoint)
        {
            // The segments hold 16-bit codes, so nothing higher can be mapped.
            if (codepoint > 0xFFFF)
            {
                return 0;
            }

            // The font stores these fields doubled, as byte counts; the shift turns them back into
            // numbers of entries.
            var segments = U16(map + 6, "cmap", end) >> 1;
            var searchRange = U16(map + 8, "cmap", end) >> 1;
            var entrySelector = U16(map + 10, "cmap", end);
            var rangeShift = U16(map + 12, "cmap", end) >> 1;
            var endCount = map + 14;
            var search = endCount;
            // The halving covers a power of two of segments. When the codepoint reaches the end
            // code at rangeShift, the search starts from there, so the remaining segments are
            // reachable too.
            if (codepoint >= U16(search + (rangeShift * 2), "cmap", end))
            {
                search += rangeShift * 2;
            }

            // Stands one entry before the candidates. The loop moves forward only past end codes
            // below the codepoint, and the matching step after it lands on the first segment that
            // can hold it.
            search -= 2;
            while (entrySelector > 0)
            {
                searchRange >>= 1;
                if (codepoint > U16(search + (searchRange * 2), "cmap", end))
                {
                    search += searchRange * 2;
                }

                entrySelector--;
            }

            search += 2;
            // With end codes 10, 20, 30, 40 and 65535, a searchRange of 4, entrySelector 2 and
            // rangeShift 1, codepoint 35 starts at index 1, steps back to 0, passes 30 to reach 2,
            // stays there because 40 is not below 35, and ends on item 3.
            var item = (ushort)((search - endCount) >> 1);
            // The start codes follow the 14-byte header, the end codes and two bytes of padding:
            // with 5 segments they begin at 14 + 10 + 2 = 26.
            var start = U16(map + 14 + (segments * 2) + 2 + (2 * item), "cmap", end);
            var last = U16(endCount + (2 * item), "cmap", end);
            // The search looks at end codes only, so a codepoint in the gap before a segment is
            // caught here.
            if (codepoint < start || codepoint > last)
            {
                return 0;
            }

            var offset = U16(map + 14 + (segments * 6) + 2 + (2 * item), "cmap", end);
            if (offset == 0)
            {
                // The delta is added modulo 65536, which the cast does: codepoint 65 with a delta
                // of -29 gives glyph 36.
                return (ushort)(codepoint + I16(map + 14 + (segments * 4) + 2 + (2 * item), "cmap", end));
            }

            // A non-zero offset counts bytes from its own place in the offset array, so the
            // address is that place, plus the offset, plus two bytes for each codepoint past the
            // segment's start.
            return U16(offset + ((codepoint - start) * 2) + map + 14 + (segments * 6) + 2 + (2 * item), "cmap", end);
        }

        /// <summary>
        /// Checks one glyph and, through CompositeFault, the components it is built of; null means
        /// no fault. The index must be below the glyph count, because the entry after it is read as
        /// well.
        /// </summary>
        private string? GlyphFault(Font font, int glyph, float scale, int depth)
        {
            if (depth > MaxComponentDepth)
            {
                return "is built of components nested too deep (or of itself)";
            }

            var from = GlyphOffset(font, glyph);
            var to = GlyphOffset(font, glyph + 1);
            // Equal offsets mean a glyph with no outline, such as a space, so there is no header
            // to read.
            if (from == to)
            {
                return null;
            }

            // Reads are held to the glyph's own end, so a damaged outline cannot run on into its
            // neighbour's bytes.
            var start = font.Glyf.Start + from;
            var end = font.Glyf.Start + to;
            var contours = I16(start, "a glyph", end);
            // The box is in font units and is rounded outward to pixels for the test below. At a
            // scale of 0.01, a yMin of -150 and yMax of 1850 become -2 and 19, so 21 rows, which
            // fit a pixel height of 24. The width may be up to twice the height.
            var xMin = I16(start + 2, "a glyph", end);
            var yMin = I16(start + 4, "a glyph", end);
            var xMax = I16(start + 6, "a glyph", end);
            var yMax = I16(start + 8, "a glyph", end);
            // The glyph's bitmap is its box at the size asked, and the library packs the bitmaps into
            // rows one font size high, copying each whole: a taller one writes past the atlas.
            if (xMin > xMax || yMin > yMax
                || MathF.Ceiling(yMax * scale) - MathF.Floor(yMin * scale) > font.PixelHeight
                || MathF.Ceiling(xMax * scale) - MathF.Floor(xMin * scale) > 2 * font.PixelHeight)
            {
                return "has a bounding box larger than the font's size, or a damaged one";
            }

            var box = new Box(xMin, yMin, xMax, yMax);
            // A negative contour count marks a glyph made of components.
            return contours >= 0 ? SimpleFault(start, end, contours, box) : CompositeFault(font, start, end, scale, depth, box);
        }

        // The reader's rasterizer sizes its bitmap by the glyph's box and trusts every point to lie in it.
        private string? SimpleFault(int start, int end, int contours, Box box)
        {
            if (contours == 0)
            {
                return null;
            }

            var previous = -1;
            for (var c = 0; c < contours; c++)
            {
                // A contour is stored as the index of its last point, so the indices must not fall
                // and the last one gives the point count: contours ending at 3 and 7 make 8
                // points.
                var point = U16(start + 10 + (2 * c), "a glyph", end);
                if (point < previous)
                {
                    return "has its contours out of order";
                }

                previous = point;
            }

            var points = previous + 1;
            var instructions = U16(start + 10 + (2 * contours), "a glyph", end);
            // Steps over the header, the contour ends, the instruction count and the instructions,
            // which are not looked into, to the first flag.
            var at = start + 10 + (2 * contours) + 2 + instructions;
            // The count can reach 65,536, so only small glyphs keep their flags on the stack.
            Span<byte> flags = points <= 4096 ? stackalloc byte[points] : new byte[points];
            var repeat = 0;
            byte flag = 0;
            for (var i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    flag = Byte(at++, end);
                    // Bit 8 says that the next byte counts further points with the same flag: a
                    // flag followed by 3 covers four points.
                    if ((flag & 8) != 0)
                    {
                        repeat = Byte(at++, end);
                    }
                }
                else
                {
                    repeat--;
                }

                flags[i] = flag;
            }

            // Points are stored as steps from the one before, starting at 0, with the x steps
            // ahead of the y steps. Both loops share the position, so the first must consume
            // exactly its own bytes for the second to start in the right place.
            var x = 0;
            foreach (var f in flags)
            {
                x += Delta(ref at, end, f, 2, 16);
                if (x < box.XMin || x > box.XMax)
                {
                    return "has an outline point outside its box";
                }
            }

            var y = 0;
            foreach (var f in flags)
            {
                y += Delta(ref at, end, f, 4, 32);
                if (y < box.YMin || y > box.YMax)
                {
                    return "has an outline point outside its box";
                }
            }

            return null;
        }

        // One coordinate step: a byte with its sign in the flags, nothing (the same again), or a signed word.
        private int Delta(ref int at, int end, byte flag, int shortBit, int sameOrPositiveBit)
        {
            // For x the bits are 2 and 16: flag 18 with byte 5 gives 5, flag 2 gives -5, flag 16
            // gives 0 and reads nothing, and flag 0 reads a two-byte word. The position moves on
            // by just what was read.
            if ((flag & shortBit) != 0)
            {
                var d = Byte(at++, end);
                return (flag & sameOrPositiveBit) != 0 ? d : -d;
            }

            if ((flag & sameOrPositiveBit) != 0)
            {
                return 0;
            }

            var word = I16(at, "a glyph", end);
            at += 2;
            return word;
        }

        /// <summary>
        /// Walks the component records: flags, glyph index, offset, then an optional matrix. Each
        /// round moves forward and its reads are held to the glyph's end, so a record list that
        /// never says it is finished ends in an OutOfBoundsException.
        /// </summary>
        private string? CompositeFault(Font font, int start, int end, float scale, int depth, Box box)
        {
            var at = start + 10;
            while (true)
            {
                var flags = U16(at, "a glyph", end);
                var component = U16(at + 2, "a glyph", end);
                if ((flags & 2) == 0)
                {
                    // Components placed by matching points are not read: the reader stops the process on them.
                    return "places a component by matching points";
                }

                at += 4;
                float dx, dy;
                // Bit 1 means the offsets are signed words; otherwise they are signed bytes, where
                // 246 stands for -10.
                if ((flags & 1) != 0)
                {
                    dx = I16(at, "a glyph", end);
                    dy = I16(at + 2, "a glyph", end);
                    at += 4;
                }
                else
                {
                    dx = (sbyte)Byte(at, end);
                    dy = (sbyte)Byte(at + 1, end);
                    at += 2;
                }

                // The component's matrix, in 2.14 fixed point: one scale, two, or a full 2x2.
                float a = 1, b = 0, c = 0, d = 1;
                if ((flags & 8) != 0)
                {
                    a = d = F2Dot14(at, end);
                    at += 2;
                }
                else if ((flags & 64) != 0)
                {
                    a = F2Dot14(at, end);
                    d = F2Dot14(at + 2, end);
                    at += 4;
                }
                else if ((flags & 128) != 0)
                {
                    a = F2Dot14(at, end);
                    b = F2Dot14(at + 2, end);
                    c = F2Dot14(at + 4, end);
                    d = F2Dot14(at + 6, end);
                    at += 8;
                }

                // An index past the last glyph has no outline to check, as in Check, but its
                // record has still been stepped over to reach the next one.
                if (component < font.Glyphs)
                {
                    // Has to come before ComponentBox, which reads the component's header with no
                    // glyph end to limit it and relies on this call having checked those bytes.
                    if (GlyphFault(font, component, scale, depth + 1) is { } fault)
                    {
                        return fault;
                    }

                    if (ComponentBox(font, component) is { } part && !box.Holds(part, a, b, c, d, dx, dy))
                    {
                        return "has a component placed outside its box";
                    }
                }

                // Bit 32 says that another component record follows.
                if ((flags & 32) == 0)
                {
                    return null;
                }
            }
        }

        // The box of a glyph that has an outline (checked already), null for an empty one.
        private Box? ComponentBox(Font font, int glyph)
        {
            var from = GlyphOffset(font, glyph);
            if (from == GlyphOffset(font, glyph + 1))
            {
                return null;
            }

            var at = font.Glyf.Start + from;
            return new Box(I16(at + 2, "a glyph"), I16(at + 4, "a glyph"), I16(at + 6, "a glyph"), I16(at + 8, "a glyph"));
        }

        /// <summary>
        /// Dividing by 16384, which is 2 to the 14th, gives values from -2 to just under 2: 24576
        /// becomes 1.5.
        /// </summary>
        private float F2Dot14(int at, int end) => I16(at, "a glyph", end) / 16384f;

        private byte Byte(int at, int end) =>
            Fits(at, 1, end) ? _data[at] : throw new OutOfBoundsException("a glyph or its character map");

        /// <summary>
        /// Without an end, only the length of the data limits the read; callers that know their
        /// table or glyph pass its end for a tighter limit.
        /// </summary>
        private int U16(int at, string what, int end = int.MaxValue) =>
            Fits(at, 2, end) ? BinaryPrimitives.ReadUInt16BigEndian(_data[at..]) : throw new OutOfBoundsException($"its '{what}' data");

        private int I16(int at, string what, int end = int.MaxValue) =>
            Fits(at, 2, end) ? BinaryPrimitives.ReadInt16BigEndian(_data[at..]) : throw new OutOfBoundsException($"its '{what}' data");

        private uint U32(int at, string what, int end = int.MaxValue) =>
            Fits(at, 4, end) ? BinaryPrimitives.ReadUInt32BigEndian(_data[at..]) : throw new OutOfBoundsException($"its '{what}' data");

        /// <summary>
        /// The sum is made in long, so a position near int.MaxValue cannot wrap round and pass. At
        /// position 98 of 100 bytes, a 4-byte read would end at 102 and is refused.
        /// </summary>
        private bool Fits(int at, int size, int end) => at >= 0 && (long)at + size <= Math.Min(end, _data.Length);
    }

    /// <summary>
    /// What the glyph checks need, gathered once by Check and passed down the recursion; Loca is a
    /// position in the data, not an offset within a table.
    /// </summary>
    private readonly record struct Font(int Loca, bool LongOffsets, (int Start, int Length) Glyf, int Glyphs, int PixelHeight);

    /// <summary>
    /// A glyph's bounds in font units, with the edges counted as inside.
    /// </summary>
    private readonly record struct Box(int XMin, int YMin, int XMax, int YMax)
    {
        // The reader scales a placed component by the lengths of the matrix's columns as well.
        private const float Slack = 2f;

        /// <summary>Whether <paramref name="part"/>, placed as the reader places it, stays within this box.</summary>
        public bool Holds(Box part, float a, float b, float c, float d, float dx, float dy)
        {
            var m = MathF.Sqrt((a * a) + (b * b));
            var n = MathF.Sqrt((c * c) + (d * d));
            // The placement is linear plus a shift, so the outermost points of the placed box are
            // among its four corners, and testing those is enough.
            foreach (var (x, y) in new[] { (part.XMin, part.YMin), (part.XMin, part.YMax), (part.XMax, part.YMin), (part.XMax, part.YMax) })
            {
                // The offset is scaled along with the point: with a = 0.5, b = 0 and dx = 100, an
                // x of 200 lands at 0.5 * (100 + 100) = 100.
                var px = m * ((a * x) + (c * y) + dx);
                var py = n * ((b * x) + (d * y) + dy);
                if (px < XMin - Slack || px > XMax + Slack || py < YMin - Slack || py > YMax + Slack)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
