using System.Buffers.Binary;

namespace Popbot.Desktop.Ui;

/// <summary>
/// Cuts one face out of a TrueType collection (.ttc) into a stand-alone TrueType file. The window
/// library's font loader only reads plain .ttf data and silently falls back to its tiny built-in font
/// on a collection, and the one CJK-capable sans font on these machines ships as a collection.
/// </summary>
internal static class TrueTypeCollection
{
    /// <summary>True for collection data (tag "ttcf").</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>
    /// The face at <paramref name="index"/> as a TrueType file: its table directory followed by a copy of
    /// each table it names, four-byte aligned, with the table offsets rewritten to the new places.
    /// </summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> collection, int index = 0)
    {
        if (!IsCollection(collection))
            throw new InvalidDataException("not a TrueType collection");
        int faces = (int)ReadU32(collection, 8);
        if (index < 0 || index >= faces)
            throw new ArgumentOutOfRangeException(nameof(index), $"the collection has {faces} faces");
        int dir = (int)ReadU32(collection, 12 + 4 * index);
        int tables = ReadU16(collection, dir + 4);
        int headerSize = 12 + 16 * tables;

        int total = headerSize;
        for (int t = 0; t < tables; t++)
            total += Align4((int)ReadU32(collection, dir + 12 + 16 * t + 12));

        var output = new byte[total];
        collection.Slice(dir, headerSize).CopyTo(output);
        int cursor = headerSize;
        for (int t = 0; t < tables; t++)
        {
            int record = dir + 12 + 16 * t;
            int offset = (int)ReadU32(collection, record + 8);
            int length = (int)ReadU32(collection, record + 12);
            if (offset < 0 || length < 0 || offset + length > collection.Length)
                throw new InvalidDataException($"table {t} lies outside the file");
            collection.Slice(offset, length).CopyTo(output.AsSpan(cursor));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 16 * t + 8), (uint)cursor);
            cursor += Align4(length);
        }
        return output;
    }

    private static int Align4(int n) => (n + 3) & ~3;

    private static uint ReadU32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    private static ushort ReadU16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
}
