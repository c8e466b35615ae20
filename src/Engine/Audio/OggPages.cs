using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks an Ogg container page by page before the decoder sees it: the decoder's page reader can spin
/// forever on a damaged page, so only files whose every page is whole, in order and carries its right
/// checksum are handed on. Pages are counted from 0 in file order.
/// </summary>
public static class OggPages
{
    public const int HeaderSize = 27;
    private const int ChecksumOffset = 22;
    // A Vorbis packet adds at most half its block and blocks are at most 8192 samples long.
    private const int MaxFramesPerPacket = 4096;
    private const byte Continued = 0x01, FirstPage = 0x02, LastPage = 0x04;

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// "" when every page is well formed, else what is wrong ("page 12: bad checksum"). <paramref name="lastGranule"/>
    /// is the highest granule position of the first stream: its length in samples per channel.
    /// </summary>
    public static string Check(ReadOnlySpan<byte> data, out long lastGranule)
    {
        lastGranule = 0;
        var streams = new Dictionary<uint, StreamState>();
        uint firstSerial = 0;
        int page = 0, pos = 0;
        for (; pos < data.Length; page++)
        {
            if (data.Length - pos < HeaderSize) return $"page {page}: truncated header";
            var header = data[pos..];
            if (!header.StartsWith("OggS"u8)) return $"page {page}: no capture pattern at byte {pos}";
            if (header[4] != 0) return $"page {page}: unsupported version {header[4]}";
            byte flags = header[5];
            if ((flags & ~(Continued | FirstPage | LastPage)) != 0) return $"page {page}: unknown header flags 0x{flags:X2}";
            long granule = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            uint serial = BinaryPrimitives.ReadUInt32LittleEndian(header[14..]);
            uint sequence = BinaryPrimitives.ReadUInt32LittleEndian(header[18..]);
            int segments = header[26];
            if (header.Length < HeaderSize + segments) return $"page {page}: truncated segment table";
            var lacing = header.Slice(HeaderSize, segments);
            int bodySize = 0;
            int packetsEnding = 0;
            foreach (byte l in lacing)
            {
                bodySize += l;
                if (l < 255) packetsEnding++;
            }
            int pageSize = HeaderSize + segments + bodySize;
            if (header.Length < pageSize) return $"page {page}: runs {pageSize - header.Length} bytes past the end of the file";
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[ChecksumOffset..]) != Checksum(header[..pageSize])) return $"page {page}: bad checksum";

            bool known = streams.TryGetValue(serial, out var stream);
            if ((flags & FirstPage) != 0)
            {
                if (known) return $"page {page}: stream {serial} starts twice";
                if ((flags & Continued) != 0) return $"page {page}: first page of stream {serial} continues a packet";
                if (streams.Count == 0) firstSerial = serial;
                stream = new StreamState { Granule = -1 };
            }
            else
            {
                if (!known) return $"page {page}: stream {serial} has no first page";
                if (stream.Ended) return $"page {page}: stream {serial} goes on after its last page";
                if (sequence != stream.Sequence + 1) return $"page {page}: sequence number {sequence}, expected {stream.Sequence + 1}";
                if ((flags & Continued) != 0 && !stream.InPacket) return $"page {page}: continues a packet that has ended";
                if ((flags & Continued) == 0 && stream.InPacket) return $"page {page}: drops the end of an unfinished packet";
            }
            // -1 marks a page on which no packet ends; any other position only moves forward.
            if (granule != -1)
            {
                if (granule < 0) return $"page {page}: bad granule position {granule}";
                if (packetsEnding == 0) return $"page {page}: granule position {granule} on a page where no packet ends";
                if (granule < stream.Granule) return $"page {page}: granule position {granule} goes back from {stream.Granule}";
                // The decoder can spin on a length its packets cannot hold.
                if (stream.Granule >= 0 && granule - stream.Granule > (long)packetsEnding * MaxFramesPerPacket)
                    return $"page {page}: granule position {granule} is more than its {packetsEnding} packets hold";
                stream.Granule = granule;
            }
            stream.Sequence = sequence;
            if (segments > 0) stream.InPacket = lacing[^1] == 255;
            stream.Ended = (flags & LastPage) != 0;
            if (stream.Ended && stream.InPacket) return $"page {page}: last page of stream {serial} ends inside a packet";
            streams[serial] = stream;
            pos += pageSize;
        }
        if (page == 0) return "no pages";
        foreach (var (serial, stream) in streams)
            if (stream.InPacket) return $"page {page - 1}: stream {serial} ends inside a packet";
        lastGranule = Math.Max(0, streams[firstSerial].Granule);
        return "";
    }

    /// <summary>The CRC-32 of a whole page as Ogg computes it (polynomial 0x04C11DB7, unreflected, starting at 0), with its checksum field read as zero.</summary>
    public static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= ChecksumOffset and < ChecksumOffset + 4 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int bit = 0; bit < 8; bit++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }

    private struct StreamState
    {
        public uint Sequence;
        public long Granule;
        public bool InPacket, Ended;
    }
}
