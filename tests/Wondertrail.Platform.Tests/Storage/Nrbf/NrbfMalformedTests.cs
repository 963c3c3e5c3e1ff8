/*
 * Checks how NrbfReader.Decode meets damaged input: it must end in NrbfFormatException, or in a
 * normal result where the damage leaves readable data, and it must do so quickly. Most tests start
 * from Sample, one encoded save graph, which they slice, copy or clone so that the shared array
 * keeps its valid content for the next test. The stopwatch limits catch a reader that loops or
 * allocates according to a length it has only read and not yet checked.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Platform.Tests.Storage.Nrbf;

public class NrbfMalformedTests
{
    /// <summary>
    /// The graph has strings, booleans, doubles and one null category, so the damage can land on
    /// many kinds of data. First throws if SaveGraphs no longer yields this name.
    /// </summary>
    private static readonly byte[] Sample = NrbfEncoder.Encode(SaveGraphs.LedgerFiles().First(f => f.Name == "achievements-mixed").Graph);

    /// <summary>Decoding either succeeds or fails with the codec's own error: nothing else escapes.</summary>
    private static void DecodeOrRefuse(byte[] bytes)
    {
        try
        {
            NrbfReader.Decode(bytes);
        }
        catch (NrbfFormatException e)
        {
            // Any other exception type passes through the catch and fails the test.
            Assert.False(string.IsNullOrWhiteSpace(e.Message));
        }
    }

    [Fact]
    public void Decode_RefusesEveryTruncation()
    {
        var watch = Stopwatch.StartNew();
        // Length 0 covers empty input, and the loop stops one short of the full sample because
        // that one is valid.
        for (var length = 0; length < Sample.Length; length++)
        {
            Assert.Throws<NrbfFormatException>(() => NrbfReader.Decode(Sample.AsSpan(0, length)));
        }
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"truncations took {watch.Elapsed}");
    }

    [Fact]
    public void Decode_SurvivesBitFlips()
    {
        // The fixed seed repeats the same flips on each run, so a failing round can be reproduced.
        var random = new Random(7);
        var watch = Stopwatch.StartNew();
        for (var round = 0; round < 3000; round++)
        {
            var bytes = (byte[])Sample.Clone();
            // Next(1, 4) gives one to three flips. Two of them may hit the same bit and cancel
            // out, or one may only alter a letter, so a successful decode is accepted too.
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
            }
            DecodeOrRefuse(bytes);
        }
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"bit flips took {watch.Elapsed}");
    }

    [Theory]
    [InlineData("string length")]
    [InlineData("array length")]
    [InlineData("member count")]
    public void Decode_RefusesHugeLengthPrefixesQuickly(string where)
    {
        var bytes = (byte[])Sample.Clone();
        switch (where)
        {
            // Byte 22 holds the one-byte length 70. The five bytes replacing it give 2^31 - 16,
            // and everything behind them moves by four.
            case "string length":
                // the library name's length prefix, as a five-byte 7-bit integer close to 2^31
                bytes = [.. bytes[..22], 0xF0, 0xFF, 0xFF, 0xFF, 0x07, .. bytes[23..]];
                break;
            case "array length":
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(IndexOfArrayLength(bytes)), int.MaxValue);
                break;
            default:
                // The member count follows the class name directly, and the first match is the
                // root class's own record.
                var at = IndexOf(bytes, "SavedAchievements"u8.ToArray()) + "SavedAchievements".Length;
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), int.MaxValue);
                break;
        }
        var watch = Stopwatch.StartNew();
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Decode(bytes));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"took {watch.Elapsed}");
    }

    [Fact]
    public void Decode_RefusesOversizedFilesUnread()
    {
        // One byte over the limit, with a valid start, so the refusal must come from the size and
        // not from the header.
        var big = new byte[NrbfReader.MaxBytes + 1];
        Sample.CopyTo(big, 0);

        var error = Assert.Throws<NrbfFormatException>(() => NrbfReader.Decode(big));
        Assert.Contains("limit", error.Message);
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Decode(new MemoryStream(big)));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x00 })]
    [InlineData(new byte[] { 0x50, 0x4B, 0x03, 0x04, 0x00, 0x00 })]
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x0B })]
    public void Decode_RefusesThingsThatAreNotSaveFiles(byte[] bytes)
    {
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Decode(bytes));
    }

    /// <summary>
    /// The object id takes bytes i + 1 to i + 4 and the rank i + 6 to i + 9, which puts the length
    /// at i + 10.
    /// </summary>
    private static int IndexOfArrayLength(byte[] bytes)
    {
        // a BinaryArray record: kind 7, object id, single-array kind 0, rank 1, then the length
        for (var i = 0; i + 10 < bytes.Length; i++)
        {
            if (bytes[i] == 7 && bytes[i + 5] == 0 && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i + 6)) == 1)
            {
                return i + 10;
            }
        }
        throw new InvalidOperationException("no array record");
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
