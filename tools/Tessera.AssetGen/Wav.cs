using System.Buffers.Binary;

namespace Tessera.AssetGen;

/// <summary>Reads and writes plain PCM WAV: 16-bit, mono, 44100 Hz.</summary>
public static class Wav
{
    public const int SampleRate = 44100;
    private const int HeaderSize = 44;

    /// <summary>Encodes samples in -1..1 (clamped) as a canonical 44-byte-header WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[HeaderSize + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], v);
        }
        return bytes;
    }

    /// <summary>Decodes a WAV file in exactly the format <see cref="Encode"/> writes, or says what is wrong with it.</summary>
    public static short[] Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        if (BinaryPrimitives.ReadInt32LittleEndian(file[4..]) != file.Length - 8)
            throw new InvalidDataException("RIFF size does not match the file length");
        if (!file[12..16].SequenceEqual("fmt "u8) || BinaryPrimitives.ReadInt16LittleEndian(file[20..]) != 1)
            throw new InvalidDataException("not PCM");
        var channels = BinaryPrimitives.ReadInt16LittleEndian(file[22..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(file[24..]);
        var bits = BinaryPrimitives.ReadInt16LittleEndian(file[34..]);
        if (channels != 1 || rate != SampleRate || bits != 16)
            throw new InvalidDataException($"{channels} channel(s), {rate} Hz, {bits}-bit; expected mono 44100 Hz 16-bit");
        var dataLength = BinaryPrimitives.ReadInt32LittleEndian(file[40..]);
        if (!file[36..40].SequenceEqual("data"u8) || dataLength != file.Length - HeaderSize)
            throw new InvalidDataException("data chunk does not match the file length");
        var samples = new short[dataLength / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file[(HeaderSize + i * 2)..]);
        return samples;
    }
}
