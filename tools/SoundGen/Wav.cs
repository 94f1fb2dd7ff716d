/*
 * Builds a whole WAV file in memory: the header fields go in at fixed offsets, then the samples
 * follow as little-endian 16-bit values, and the caller gets the finished bytes.
 */
using System.Buffers.Binary;

namespace Upright.Tools.SoundGen;

/// <summary>16-bit PCM mono WAV at <see cref="Dsp.Rate"/> Hz: the canonical 44-byte header, no extra chunks.</summary>
internal static class Wav
{
    public static byte[] Encode(double[] samples)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data: 100
        // samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);               // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);               // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Dsp.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Dsp.Rate * 2);    // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);               // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);              // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            double v = Math.Clamp(samples[i], -1.0, 1.0);
            // The clamp keeps the product within short: 1.0 gives 32767, -1.0 gives -32767, and
            // 0.5 gives 16383.5, a tie that rounds to 16384.
            short q = (short)Math.Round(v * 32767, MidpointRounding.ToEven);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], q);
        }
        return b;
    }
}
