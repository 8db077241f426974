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
    /// Reads back what <see cref="Encode"/> wrote; false for anything else (another layout, a cut-off
    /// file), so a damaged cache file is rendered again rather than played.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out float[] samples, out int sampleRate)
    {
        samples = [];
        sampleRate = 0;
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)
            || !bytes[36..40].SequenceEqual("data"u8)
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16)
        {
            return false;
        }
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        if (dataBytes < 0 || dataBytes % 2 != 0 || dataBytes != bytes.Length - HeaderBytes)
        {
            return false;
        }
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        samples = new float[dataBytes / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderBytes + (i * 2))..]) / (float)short.MaxValue;
        }
        return sampleRate > 0;
    }
}
