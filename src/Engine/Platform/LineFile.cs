namespace Hearthwood.Engine;

/// <summary>
/// Appends records of one line each, whole or not at all: a write the disk refuses part-way is cut
/// back to the end of the last whole line, so a full disk never leaves half a record for the next
/// one to glue onto. A half line left at the end by a crash is cut off when the file is opened.
/// </summary>
internal static class LineFile
{
    private const int ScanChunk = 4096;

    /// <summary>Opens (or creates) the file for appending lines; only a regular file is opened.</summary>
    public static FileStream Open(string path)
    {
        if (FileKinds.NotAFile(path) is { } problem) throw new IOException(problem);
        // Unbuffered, so a refused write loses that line only and nothing waits to fail again.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        try
        {
            CutHalfLine(stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return stream;
    }

    /// <summary>Writes one line (ending in '\n') at the end; on failure the file is as it was, and the error passes on.</summary>
    public static void Append(Stream stream, ReadOnlySpan<byte> line)
    {
        var start = stream.Seek(0, SeekOrigin.End);
        try
        {
            stream.Write(line);
        }
        catch
        {
            try { stream.SetLength(start); }
            catch (IOException) { }
            throw;
        }
    }

    private static void CutHalfLine(FileStream stream)
    {
        var end = stream.Length;
        if (end == 0) return;
        var buffer = new byte[ScanChunk];
        var chunkEnd = end;
        while (chunkEnd > 0)
        {
            var chunkStart = Math.Max(0, chunkEnd - ScanChunk);
            var count = (int)(chunkEnd - chunkStart);
            stream.Position = chunkStart;
            stream.ReadExactly(buffer, 0, count);
            var last = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (last >= 0)
            {
                if (chunkStart + last + 1 < end) stream.SetLength(chunkStart + last + 1);
                return;
            }
            chunkEnd = chunkStart;
        }
        stream.SetLength(0);
    }
}
