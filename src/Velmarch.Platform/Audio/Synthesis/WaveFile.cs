using System.Buffers.Binary;

namespace Velmarch.Platform.Audio.Synthesis;

/// <summary>Mono 16-bit PCM in a RIFF/WAVE container: what the synthesiser writes and the audio device reads.</summary>
public static class WaveFile
{
    public const int HeaderBytes = 44;

    /// <summary>Encodes samples (-1..1, clamped) as a WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var clamped = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + (i * 2))..], (short)MathF.Round(clamped * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>
    /// Checks the header of a file <see cref="Encode"/> wrote, against the file's whole length, without
    /// reading the samples: enough to tell a finished file from a cut-off or foreign one.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> header, long fileLength, out int sampleRate, out int sampleCount)
    {
        sampleRate = 0;
        sampleCount = 0;
        if (header.Length < HeaderBytes || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8)
            || !header[36..40].SequenceEqual("data"u8)
            || BinaryPrimitives.ReadInt16LittleEndian(header[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(header[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(header[34..]) != 16)
        {
            return false;
        }
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(header[40..]);
        if (dataBytes < 0 || dataBytes % 2 != 0 || dataBytes != fileLength - HeaderBytes)
        {
            return false;
        }
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(header[24..]);
        sampleCount = dataBytes / 2;
        return sampleRate > 0;
    }

    /// <summary>
    /// Reads back what <see cref="Encode"/> wrote; false for anything else (another layout, a cut-off
    /// file), so a damaged cache file is rendered again rather than played.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out float[] samples, out int sampleRate)
    {
        samples = [];
        if (!TryReadHeader(bytes, bytes.Length, out sampleRate, out var count))
        {
            return false;
        }
        samples = new float[count];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderBytes + (i * 2))..]) / (float)short.MaxValue;
        }
        return true;
    }
}
