using System.Text;

namespace Gearfall.Platform;

/// <summary>Reads a whole file with a size limit, so that a huge or endless file (a device, a file still growing)
/// costs no more than the limit.</summary>
public static class BoundedFile
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes; IOException saying so when it holds more than `maxBytes`.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw TooLarge(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text, a leading byte-order mark left out; IOException when too large, FormatException
    /// when it is not UTF-8.</summary>
    public static string ReadAllText(string path, long maxBytes) => DecodeUtf8(ReadAllBytes(path, maxBytes));

    /// <summary>UTF-8 bytes as text without a leading byte-order mark; FormatException, saying where, when they are not UTF-8.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        var body = WithoutByteOrderMark(bytes);
        try { return StrictUtf8.GetString(body); }
        catch (DecoderFallbackException e)
        {
            throw new FormatException($"it is not UTF-8 text (a bad byte at offset {e.Index + bytes.Length - body.Length})");
        }
    }

    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    static IOException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than the limit of {Describe(maxBytes)}");

    public static string Describe(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : $"{bytes >> 10} KiB";
}
