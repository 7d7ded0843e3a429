namespace Gearfall.Platform;

/// <summary>Appends text that must land whole: a write that fails part way (a full disk, a file at its size limit) is
/// cut back, so files never end in half a line and the next write starts clean.</summary>
public static class WholeLines
{
    public static void Append(FileStream stream, ReadOnlySpan<byte> bytes)
    {
        long start = stream.CanSeek ? stream.Seek(0, SeekOrigin.End) : -1;
        try
        {
            stream.Write(bytes);
            stream.Flush();
        }
        catch (Exception failed) when (failed is IOException or ArgumentOutOfRangeException)
        {
            if (start >= 0)
            {
                // The half line stays if even cutting it fails; the write's own error goes on to the caller.
                try { stream.SetLength(start); }
                catch (IOException e) { Dropped.Note("WholeLines.Append cut", e); }
            }
            if (failed is ArgumentOutOfRangeException refused) throw RefusedWrite.AsIOException(refused);
            throw;
        }
    }
}
