/*
 * Checks that OggVorbisFile.Read refuses damaged Ogg files with a message naming the page and
 * fault, and that sound ones decode to the right samples. Most damage cases start from the shipped
 * music file: Damaged finds a page with PageStart and PageSize, changes it, and often has Reseal
 * write a matching checksum so that a later rule is the one that fails. Page builds tiny synthetic
 * pages for the rules on packets that span pages. OggPages.Check is also called directly, for its
 * message and for the stream length it reports.
 */
using System.Buffers.Binary;
using NVorbis;
using Xunit;

namespace Engine.Tests.Audio;

public class OggVorbisFileTests
{
    // 17 pages of one stream (serial 1): the headers on pages 0 and 1, audio from page 2 on.
    private static byte[] Music() => File.ReadAllBytes(ContentFolder.Resolve("sounds/music_0.ogg"));

    /// <summary>
    /// The second case opens with the capture pattern but stops short of the fixed page header, so
    /// it gets past the first test and fails on page 0.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not an Ogg file")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "page 0: truncated header")]
    public void A_bad_file_gives_no_clip_and_says_what_is_wrong(byte[] bytes, string expected)
    {
        Assert.Null(OggVorbisFile.Read(bytes, "x", out string error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Pages count from 0 in file order, and the page named is where the fault shows: a second page
    /// 0 is found as page 1, and an early last-page flag on page 7 is found at page 8. Byte 58 is
    /// where page 0 ends and page 1 should begin.
    /// </summary>
    [Theory]
    [InlineData("a flipped bit in page 3's audio", "page 3: bad checksum")]
    [InlineData("a flipped bit in page 2's checksum", "page 2: bad checksum")]
    [InlineData("page 1's capture pattern overwritten", "page 1: no capture pattern at byte 58")]
    [InlineData("page 4 in version 1", "page 4: unsupported version 1")]
    [InlineData("page 5 with an unknown flag", "page 5: unknown header flags 0x08")]
    [InlineData("page 6 numbered 7", "page 6: sequence number 7, expected 6")]
    [InlineData("page 2 in another stream", "page 2: stream 2 has no first page")]
    [InlineData("page 0 repeated", "page 1: stream 1 starts twice")]
    [InlineData("page 3 marked as continuing a packet", "page 3: continues a packet that has ended")]
    [InlineData("page 4 with a granule position before page 3's", "page 4: granule position 0 goes back from 40320")]
    [InlineData("page 5 with granule position -2", "page 5: bad granule position -2")]
    [InlineData("page 7 marked as the last", "page 8: stream 1 goes on after its last page")]
    [InlineData("the file cut in page 16", "page 16: runs 100 bytes past the end of the file")]
    [InlineData("three bytes after the last page", "page 17: truncated header")]
    [InlineData("page 2's last segment lengthened to 255", "page 2: bad checksum")]
    public void A_damaged_container_is_refused_before_decoding_with_the_page_and_fault(string damage, string expected)
    {
        var data = Damaged(Music(), damage);
        Assert.Null(OggVorbisFile.Read(data, "music_0", out string error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_page_that_leaves_a_packet_unfinished_must_be_followed_by_its_continuation()
    {
        // Pages of one stream whose packets span them: page 1 ends inside a packet that page 2 must continue.
        byte[] first = Page(flags: 2, granule: 0, sequence: 0, [1]);
        // A lacing value of 255 says the packet goes on in the next segment, so a page whose last
        // value is 255 leaves its packet open. Granule position -1 marks a page on which no packet
        // ends.
        byte[] open = Page(flags: 0, granule: -1, sequence: 1, [255]);
        // Flag 1 (continued packet) is missing here, so the page starts a new packet while the old
        // one is still open. The next array differs only in that flag.
        byte[] dropped = Page(flags: 0, granule: 5, sequence: 2, [3]);
        byte[] continued = Page(flags: 1, granule: 5, sequence: 2, [3]);
        Assert.Equal("page 2: drops the end of an unfinished packet", OggPages.Check([.. first, .. open, .. dropped], out _));
        Assert.Equal("page 1: stream 1 ends inside a packet", OggPages.Check([.. first, .. open], out _));
        Assert.Equal("", OggPages.Check([.. first, .. open, .. continued], out long length));
        // The length reported is the granule position of the final page.
        Assert.Equal(5, length);
        // The same open page, but with a real granule position, which is allowed only where a
        // packet ends.
        byte[] granuleWithoutEnd = Page(flags: 0, granule: 9, sequence: 1, [255]);
        Assert.Equal("page 1: granule position 9 on a page where no packet ends", OggPages.Check([.. first, .. granuleWithoutEnd, .. continued], out _));
    }

    [Fact]
    public void The_shipped_music_passes_the_check_and_decodes_to_the_decoders_own_samples()
    {
        var data = Music();
        Assert.Equal("", OggPages.Check(data, out long length));
        Assert.Equal(282240, length);

        var clip = OggVorbisFile.Read(data, "music_0", out string error);
        Assert.Equal("", error);
        using var reader = new VorbisReader(new MemoryStream(data), closeOnDispose: true);
        // The spare 8192 floats keep the buffer from filling up first, so the loop ends when the
        // decoder returns 0, and any samples beyond TotalSamples would show up in the comparison.
        var direct = new float[reader.TotalSamples * reader.Channels + 8192];
        int total = 0, read;
        while ((read = reader.ReadSamples(direct, total, Math.Min(4096, direct.Length - total))) > 0) total += read;
        Assert.Equal(direct.Take(total).Select(s => WavFile.Narrow(s * 32768.0)), clip!.Samples.ToArray());
        // The container counts frames, while Samples holds every channel's values interleaved,
        // hence the division.
        Assert.Equal(length, clip.Samples.Length / clip.Channels);
    }

    [Fact]
    public void The_checksum_is_the_ogg_crc_over_the_page_with_its_checksum_field_as_zero()
    {
        var data = Music();
        int size = PageSize(data, 0);
        // The page is passed with its stored checksum still in bytes 22 to 25, so Checksum itself
        // has to count those four bytes as zero.
        Assert.Equal(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(22)), OggPages.Checksum(data.AsSpan(0, size)));
        // CRC-32/CKSUM without its final inversion: "123456789" gives 0x89A1897F.
        Assert.Equal(0x89A1897Fu, OggPages.Checksum("123456789"u8));
    }

    /// <summary>
    /// Changes the array in place, or returns a new one where the length changes; Music reads a
    /// fresh array for each call, so cases don't affect each other. The labels must match the
    /// InlineData texts exactly, or the default branch throws.
    /// </summary>
    private static byte[] Damaged(byte[] data, string damage)
    {
        switch (damage)
        {
            case "a flipped bit in page 3's audio": data[PageStart(data, 3) + 200] ^= 0x10; break;
            case "a flipped bit in page 2's checksum": data[PageStart(data, 2) + 22] ^= 0x01; break;
            case "page 1's capture pattern overwritten": data[PageStart(data, 1) + 3] = (byte)'T'; break;
            case "page 4 in version 1": Reseal(data, 4, p => p[4] = 1); break;
            case "page 5 with an unknown flag": Reseal(data, 5, p => p[5] |= 0x08); break;
            case "page 6 numbered 7": Reseal(data, 6, p => BinaryPrimitives.WriteUInt32LittleEndian(p[18..], 7)); break;
            case "page 2 in another stream": Reseal(data, 2, p => BinaryPrimitives.WriteUInt32LittleEndian(p[14..], 2)); break;
            case "page 0 repeated": return [.. data.AsSpan(0, PageSize(data, 0)), .. data];
            case "page 3 marked as continuing a packet": Reseal(data, 3, p => p[5] |= 0x01); break;
            case "page 4 with a granule position before page 3's": Reseal(data, 4, p => BinaryPrimitives.WriteInt64LittleEndian(p[6..], 0)); break;
            case "page 5 with granule position -2": Reseal(data, 5, p => BinaryPrimitives.WriteInt64LittleEndian(p[6..], -2)); break;
            case "page 7 marked as the last": Reseal(data, 7, p => p[5] |= 0x04); break;
            case "the file cut in page 16": return data[..^100];
            case "three bytes after the last page": return [.. data, 1, 2, 3];
            // Byte 26 holds the segment count and the table starts at 27, so this index is the
            // last lacing value. Raising it makes the page seem longer, so the checksum is taken
            // over the wrong bytes; without resealing, that is the fault reported.
            case "page 2's last segment lengthened to 255": data[PageStart(data, 2) + 27 + data[PageStart(data, 2) + 26] - 1] = 255; break;
            default: throw new ArgumentException(damage);
        }
        return data;
    }

    /// <summary>
    /// Walks the pages from the start of the file, so the segment tables of the pages before this
    /// one must still be intact.
    /// </summary>
    private static int PageStart(byte[] data, int page)
    {
        int pos = 0;
        for (int i = 0; i < page; i++) pos += PageSize(data, pos);
        return pos;
    }

    /// <summary>
    /// A page is its fixed header, one table byte per segment, and the body, whose length is the
    /// sum of those table bytes. A table of [255, 10] gives 27 + 2 + 265 = 294 bytes.
    /// </summary>
    private static int PageSize(byte[] data, int start)
    {
        int segments = data[start + 26];
        return OggPages.HeaderSize + segments + data.AsSpan(start + OggPages.HeaderSize, segments).ToArray().Sum(b => b);
    }

    /// <summary>Changes a page's header and writes its right checksum, so only the change itself is wrong.</summary>
    private static void Reseal(byte[] data, int page, SpanAction change)
    {
        int start = PageStart(data, page);
        // The size is taken before the change, so a change must leave the segment count and table
        // alone, or the checksum would cover the wrong range.
        var span = data.AsSpan(start, PageSize(data, start));
        change(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[22..], OggPages.Checksum(span));
    }

    /// <summary>
    /// Takes a span so that the lambdas write straight into the file's array.
    /// </summary>
    private delegate void SpanAction(Span<byte> page);

    /// <summary>
    /// Builds a page of stream 1 with a zero-filled body as long as the lacing values add up to.
    /// Flags are 1 for a continued packet, 2 for the first page and 4 for the last.
    /// </summary>
    private static byte[] Page(byte flags, long granule, uint sequence, byte[] lacing)
    {
        var page = new byte[OggPages.HeaderSize + lacing.Length + lacing.Sum(b => b)];
        "OggS"u8.CopyTo(page);
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)lacing.Length;
        lacing.CopyTo(page, OggPages.HeaderSize);
        // Must come last, since the checksum covers every field written above.
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), OggPages.Checksum(page));
        return page;
    }
}
