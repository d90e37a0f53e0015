using System.Text;

namespace Fizzwell.Engine.Storage;

/// <summary>The stores' text encoding: UTF-8 written without a byte-order mark, read with or without one.</summary>
public static class Utf8Text
{
    static readonly UTF8Encoding NoMark = new(false);

    public static byte[] Encode(string text) => NoMark.GetBytes(text);

    public static string Decode(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return NoMark.GetString(bytes, skip, bytes.Length - skip);
    }
}
