/*
 * Reads big-endian font data straight from a byte span and keeps no state between calls.
 * ReadTables turns a face's directory into offsets and lengths by tag; ReadCharacterMap finds cmap
 * there, picks one subtable and expands it into the dictionary behind a CharacterMap. ExtractFace
 * is a separate path that copies one face of a collection into a new single-font file. Table
 * offsets count from the start of the whole data, even inside a collection, so callers pass the
 * full span together with the face's directory offset.
 */
using System.Buffers.Binary;

namespace Zelvo.Engine;

/// <summary>
/// Minimal reader of OpenType/TrueType files: the table directory, the character map (formats 4
/// and 12) and the extraction of one face out of a collection (.ttc), which Raylib cannot open.
/// </summary>
internal static class SfntReader
{
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    /// <summary>
    /// A plain font counts as one face; a collection stores its count at byte 8, after the tag and
    /// version.
    /// </summary>
    public static int FaceCount(ReadOnlySpan<byte> data) => IsCollection(data) ? (int)U32(data, 8) : 1;

    /// <summary>Table records of the face whose directory starts at <paramref name="dirOffset"/>.</summary>
    public static Dictionary<string, (int Offset, int Length)> ReadTables(ReadOnlySpan<byte> data, int dirOffset = 0)
    {
        // The directory is a 12-byte header with the table count at byte 4, then 16 bytes per
        // table: tag, checksum, offset, length. If a tag occurs twice, the later record wins.
        int count = U16(data, dirOffset + 4);
        var tables = new Dictionary<string, (int, int)>(count);
        for (int i = 0; i < count; i++)
        {
            int rec = dirOffset + 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(data.Slice(rec, 4));
            tables[tag] = ((int)U32(data, rec + 8), (int)U32(data, rec + 12));
        }
        return tables;
    }

    /// <summary>A standalone font file holding face <paramref name="index"/> of a collection.</summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> ttc, int index)
    {
        // Data that is not a collection comes back as a copy, whatever the index.
        if (!IsCollection(ttc)) return ttc.ToArray();
        int faces = FaceCount(ttc);
        if (index < 0 || index >= faces) throw new ArgumentOutOfRangeException(nameof(index), $"collection has {faces} faces");
        int dir = (int)U32(ttc, 12 + 4 * index);
        int count = U16(ttc, dir + 4);
        int headerSize = 12 + 16 * count;
        var records = new List<(int Rec, int Offset, int Length)>();
        int total = headerSize;
        for (int i = 0; i < count; i++)
        {
            int rec = dir + 12 + 16 * i;
            int len = (int)U32(ttc, rec + 12);
            records.Add((rec, (int)U32(ttc, rec + 8), len));
            // Rounds up to a multiple of 4, the table alignment of the format: length 13 takes 16
            // bytes. The steps of at below must round the same way, or the copies would not fit
            // the output.
            total += (len + 3) & ~3;
        }
        var output = new byte[total];
        ttc.Slice(dir, 12).CopyTo(output);
        int at = headerSize;
        for (int i = 0; i < count; i++)
        {
            var (rec, offset, len) = records[i];
            // The record is copied whole for its tag, checksum and length; then its offset is
            // overwritten, because the table now sits elsewhere. With 10 tables the first lands at
            // 12 + 160 = 172.
            ttc.Slice(rec, 16).CopyTo(output.AsSpan(12 + 16 * i));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 16 * i + 8), (uint)at);
            ttc.Slice(offset, len).CopyTo(output.AsSpan(at));
            at += (len + 3) & ~3;
        }
        return output;
    }

    /// <summary>Code point → glyph index map of the face at <paramref name="dirOffset"/>; absent means glyph 0.</summary>
    public static CharacterMap ReadCharacterMap(ReadOnlySpan<byte> data, int dirOffset = 0)
    {
        var tables = ReadTables(data, dirOffset);
        if (!tables.TryGetValue("cmap", out var cmap)) return new CharacterMap(new());
        int n = U16(data, cmap.Offset + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap.Offset + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap.Offset + (int)U32(data, rec + 4);
            int format = U16(data, sub);
            // Format 12 ranks highest because it reaches beyond 0xFFFF, which format 4 cannot.
            // Other subtables get -1, the starting bestRank, so they are never chosen, and a tie
            // keeps the earlier record.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        var map = new Dictionary<int, int>();
        if (best < 0) return new CharacterMap(map);
        if (U16(data, best) == 12) ReadFormat12(data, best, map);
        else ReadFormat4(data, best, map);
        return new CharacterMap(map);
    }

    private static void ReadFormat4(ReadOnlySpan<byte> d, int at, Dictionary<int, int> map)
    {
        int segX2 = U16(d, at + 6);
        // segX2 is twice the segment count, hence the byte size of each parallel array. The extra
        // 2 skips a padding word between the end codes and the start codes.
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = (short)U16(d, deltas + 2 * s);
            int rangeAt = ranges + 2 * s, rangeOffset = U16(d, rangeAt);
            // 0xFFFF is left out because the closing segment uses it as a terminator, not as a
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The delta is added modulo 65536: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own place in the array, so the lookup
                    // starts at rangeAt. A stored 0 means no glyph and must not get the delta.
                    int g = U16(d, rangeAt + rangeOffset + 2 * (c - start));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> d, int at, Dictionary<int, int> map)
    {
        int groups = (int)U32(d, at + 12);
        for (int i = 0; i < groups; i++)
        {
            int g = at + 16 + 12 * i;
            int start = (int)U32(d, g), end = (int)U32(d, g + 4), glyph = (int)U32(d, g + 8);
            // A group maps consecutive code points to consecutive glyphs: if 0x1F600 has glyph
            // 500, 0x1F602 has 502.
            for (int c = start; c <= end; c++)
                if (glyph + (c - start) != 0) map[c] = glyph + (c - start);
        }
    }

    /// <summary>
    /// A position outside the data throws instead of yielding a value.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}

/// <summary>Which code points a font face draws.</summary>
internal sealed class CharacterMap(Dictionary<int, int> map)
{
    public int Count => map.Count;
    public bool Contains(int codepoint) => map.ContainsKey(codepoint);
    /// <summary>
    /// Returns 0, the missing glyph, for an absent code point. Both format readers leave glyph 0
    /// out of the map, so this agrees with Contains.
    /// </summary>
    public int GlyphIndex(int codepoint) => map.GetValueOrDefault(codepoint);
}
