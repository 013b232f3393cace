/*
 * Takes a sound's playing time, rate and channel count out of the bytes of a whole file without
 * touching the samples. Read picks a parser by extension, ignoring case: ReadWav walks the chunks
 * from the front until it reaches the sample data, while ReadOgg takes rate and channels from the
 * first page and searches backwards for the last one. No state is kept between calls, and a header
 * that fails a check ends in a FormatException.
 */
using System.Buffers.Binary;

namespace Pelmora.Engine.Assets;

/// <summary>Length, rate and channel count from a WAV or Ogg Vorbis header; decoding itself is the backend's job.</summary>
internal static class AudioHeader
{
    public static (float Length, int SampleRate, int Channels) Read(byte[] data, string extension)
    {
        return extension.ToLowerInvariant() switch
        {
            ".wav" => ReadWav(data),
            ".ogg" => ReadOgg(data),
            _ => throw new FormatException($"unsupported sound format '{extension}'"),
        };
    }

    private static (float, int, int) ReadWav(byte[] d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E')
            throw new FormatException("not a RIFF/WAVE file");
        int rate = 0, channels = 0, blockAlign = 0;
        // Stays -1 until a data chunk turns up, so a missing chunk is refused below while an empty
        // one gives a length of 0.
        long dataBytes = -1;
        var pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4));
            var body = pos + 8;
            if (id == "fmt ")
            {
                if (body + 16 > d.Length) throw new FormatException("truncated fmt chunk");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                // A rate too large for int turns negative in this cast and is refused by the check
                // after the loop.
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 12));
            }
            else if (id == "data")
            {
                // A writer killed mid-file leaves a size larger than what is there; count what is there.
                dataBytes = System.Math.Min(size, (uint)(d.Length - body));
                // The walk ends here, so a fmt chunk placed after the data is not seen and the
                // file is refused.
                break;
            }

            // Chunk bodies are padded to an even length: a size of 5 moves on by 6 bytes.
            pos = body + (int)System.Math.Min(size + (size & 1), int.MaxValue - body);
        }

        if (rate <= 0 || channels <= 0 || blockAlign <= 0) throw new FormatException("missing or invalid fmt chunk");
        if (dataBytes < 0) throw new FormatException("missing data chunk");
        // Bytes / bytes per frame / frames per second: 176400 bytes at 4 bytes a frame and 44100
        // Hz last 1 second.
        return ((float)((double)dataBytes / blockAlign / rate), rate, channels);
    }

    private static (float, int, int) ReadOgg(byte[] d)
    {
        // First page carries the Vorbis identification header: "\x01vorbis", version, channels, rate.
        if (d.Length < 58 || d[0] != 'O' || d[1] != 'g' || d[2] != 'g' || d[3] != 'S') throw new FormatException("not an Ogg file");
        var segments = d[26];
        // The page header is 27 bytes plus one byte per segment, so with one segment the packet
        // starts at 28 and its rate at 40.
        var packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || System.Text.Encoding.ASCII.GetString(d, packet + 1, 6) != "vorbis")
            throw new FormatException("not an Ogg Vorbis stream");
        var channels = d[packet + 11];
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(packet + 12));
        if (rate <= 0 || channels == 0) throw new FormatException("invalid Vorbis header");

        // The last page's granule position is the total sample count.
        long granule = 0;
        // Starting 14 bytes from the end leaves room for the 8-byte position at offset 6.
        for (var i = d.Length - 14; i >= 0; i--)
        {
            if (d[i] != 'O' || d[i + 1] != 'g' || d[i + 2] != 'g' || d[i + 3] != 'S') continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(i + 6));
            break;
        }

        return (granule > 0 ? (float)((double)granule / rate) : 0f, rate, channels);
    }
}
