namespace Yumlira.Desktop.Tests.Platform.Audio;

/// <summary>
/// What OpenAL Soft's wave driver wrote: the mix the game played, as 32-bit float or 16-bit
/// samples. The header's sizes may not be final (the driver fills them in as it closes), so the
/// samples are read from the data chunk to the end of the file.
/// </summary>
sealed class WaveCapture
{
    public int SampleRate { get; private init; }
    public int Channels { get; private init; }
    public float[] Samples { get; private init; } = [];

    public double Seconds => Samples.Length / (double)Math.Max(1, Channels * SampleRate);

    public static WaveCapture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int at = 12, rate = 0, channels = 0, bits = 0, format = 0;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, at + 8);
                channels = BitConverter.ToUInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToUInt16(bytes, at + 22);
            }
            else if (id == "data")
            {
                int start = at + 8, count = (bytes.Length - start) / (bits / 8);
                var samples = new float[count];
                for (int i = 0; i < count; i++)
                    samples[i] = bits == 32 && format != 1 ? BitConverter.ToSingle(bytes, start + i * 4) : BitConverter.ToInt16(bytes, start + i * 2) / 32768f;
                return new WaveCapture { SampleRate = rate, Channels = channels, Samples = samples };
            }
            at += 8 + Math.Max(0, size);
        }
        throw new InvalidDataException(path + " holds no sound");
    }

    /// <summary>The loudest sample between two times, in seconds from the start of the capture.</summary>
    public float Peak(double from, double to)
    {
        int a = Math.Max(0, (int)(from * SampleRate) * Channels), b = Math.Min(Samples.Length, (int)(to * SampleRate) * Channels);
        float peak = 0;
        for (int i = a; i < b; i++) peak = Math.Max(peak, Math.Abs(Samples[i]));
        return peak;
    }
}
