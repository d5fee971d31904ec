/*
 * Decodes a whole sound file into memory as 16-bit samples ready for the audio device. Read picks
 * the decoder by file extension, and both decoders accept one or two channels and throw
 * InvalidDataException for content they reject.
 */
using NVorbis;

namespace Yumlira.Desktop.Platform.Audio;

/// <summary>A sound file decoded to 16-bit samples (interleaved when stereo): WAV (16-bit PCM) for the effects, OGG Vorbis for the music.</summary>
public sealed record PcmSound(byte[] Samples, int SampleRate, int Channels)
{
    /// <summary>
    /// The name alone decides: "theme.OGG" goes to the Vorbis reader, and any other extension is
    /// read as WAV.
    /// </summary>
    public static PcmSound Read(string path) =>
        path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? ReadOgg(path) : ReadWav(path);

    /// <summary>Reads the "fmt " and "data" chunks of a RIFF file, skipping any other; only 16-bit PCM is taken.</summary>
    static PcmSound ReadWav(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException(path + " is no RIFF file");
        // The size in the RIFF header is passed over; the limits below come from the file's real
        // length.
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException(path + " is no WAVE file");
        int rate = 0, channels = 0, bits = 0;
        // Eight bytes are a chunk's id and size, so a shorter tail ends the search. Unknown chunks
        // are skipped with their pad byte: size 5 moves on by 6.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            // Checked before any read, so a false size cannot cause a huge allocation.
            if (size < 0 || size > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException(path + ": a chunk runs past the end");
            if (id == "fmt ")
            {
                var fmt = r.ReadBytes(size);
                // Format 1 is plain PCM, and 16 bytes are needed to reach the bit depth at offset
                // 14.
                if (size < 16 || BitConverter.ToInt16(fmt, 0) != 1) throw new InvalidDataException(path + " is not PCM");
                channels = BitConverter.ToInt16(fmt, 2);
                rate = BitConverter.ToInt32(fmt, 4);
                bits = BitConverter.ToInt16(fmt, 14);
            }
            else if (id == "data")
            {
                // Also catches a data chunk that comes before "fmt ", as bits is then still 0.
                if (bits != 16 || channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException(path + ": only 16-bit mono or stereo PCM is read");
                // Rounds down to whole 16-bit samples: 5 bytes become 4.
                return new PcmSound(r.ReadBytes(size & ~1), rate, channels);
            }
            else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException(path + " has no sound data");
    }

    static PcmSound ReadOgg(string path)
    {
        using var vorbis = new VorbisReader(path);
        if (vorbis.Channels is < 1 or > 2) throw new InvalidDataException(path + ": only mono or stereo is played");
        // Only a starting capacity, capped at 4,194,304 samples; the list grows past it for longer
        // music.
        var samples = new List<short>(checked((int)Math.Clamp(vorbis.TotalSamples * vorbis.Channels, 0, 1 << 22)));
        var chunk = new float[4096];
        int n;
        // Floats are clamped first, since a decoded peak above 1 would overflow a short. 1.0
        // becomes 32767 and -1.0 becomes -32767.
        while ((n = vorbis.ReadSamples(chunk, 0, chunk.Length)) > 0)
            for (int i = 0; i < n; i++) samples.Add((short)Math.Round(Math.Clamp(chunk[i], -1f, 1f) * 32767));
        var bytes = new byte[samples.Count * 2];
        // Copies the samples as raw memory, two bytes each in the machine's own byte order.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples)).CopyTo(bytes);
        return new PcmSound(bytes, vorbis.SampleRate, vorbis.Channels);
    }
}
