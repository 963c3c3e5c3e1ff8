/*
 * Converts clips to and from 16-bit PCM WAV bytes. ToBytes and WriteFile each open their own
 * stream and hand it to Write, which emits a fixed 44-byte header followed by the samples. Read
 * goes the other way, but walks the chunks instead of assuming that layout, so files with extra
 * chunks load too. It returns at the first data chunk, which must come after a format chunk.
 */
using System.Buffers.Binary;

namespace Wondertrail.Platform.Audio;

/// <summary>Writes and reads clips as 16-bit PCM WAV files (RIFF), for people, tools and sound back-ends.</summary>
public static class WavFile
{
    /// <summary>The clip as the bytes of a WAV file.</summary>
    public static byte[] ToBytes(AudioClip clip)
    {
        using var stream = new MemoryStream();
        Write(clip, stream);
        return stream.ToArray();
    }

    /// <summary>Writes the clip to a file, replacing it.</summary>
    public static void WriteFile(AudioClip clip, string path)
    {
        using var stream = File.Create(path);
        Write(clip, stream);
    }

    /// <summary>Writes the clip to a stream as a 16-bit PCM WAV file.</summary>
    public static void Write(AudioClip clip, Stream stream)
    {
        // The stream is left open and is not rewound; closing it is up to the caller.
        var pcm = clip.GetPcm16();
        var dataBytes = pcm.Length * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);
        var body = new byte[dataBytes];
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), pcm[i]);
        }

        stream.Write(body);
    }

    /// <summary>Reads a 16-bit PCM WAV file into a clip named <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a 16-bit PCM WAV file.</exception>
    public static AudioClip Read(string name, ReadOnlySpan<byte> bytes)
    {
        // The length test comes first so that the slices after it cannot run out of range. The
        // RIFF size at bytes 4 to 7 is not compared with the real length.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        int channels = 0, rate = 0, bits = 0;
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(offset + 4)..]);
            var body = offset + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                throw new InvalidDataException("a chunk runs past the end of the file");
            }

            // A format chunk shorter than 16 bytes is skipped like an unknown chunk, leaving
            // channels at 0.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                if (format != 1 || bits != 16 || channels < 1 || rate < 1)
                {
                    throw new InvalidDataException("only 16-bit PCM is read");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // An accepted format has at least one channel, so 0 means none has been read yet.
                if (channels == 0)
                {
                    throw new InvalidDataException("the data comes before the format");
                }

                // Drops a trailing odd byte and any incomplete frame: 10 bytes of stereo hold 5
                // samples, of which 4 are kept.
                var count = size / 2 / channels * channels;
                var samples = new float[count];
                for (var i = 0; i < count; i++)
                {
                    // Dividing by 32767 maps 32767 to exactly 1, while -32768 lands slightly below
                    // -1.
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + (i * 2))..]) / (float)short.MaxValue;
                }

                return new AudioClip(name, rate, channels, samples);
            }

            // Chunks start on even offsets, so an odd size is followed by one pad byte: a body at
            // 20 with size 5 puts the next chunk at 26.
            offset = body + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }
}
