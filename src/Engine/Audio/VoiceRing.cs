namespace Yumlira.Engine;

/// <summary>
/// The voices of one effect taken in turn. Every play of an effect lasts as long as the others,
/// so the next voice in turn is always the one that started first: free if it has finished, else
/// the one to cut. A burst of taps thus never sounds more than <see cref="Count"/> copies at once.
/// </summary>
public sealed class VoiceRing
{
    int next;

    public VoiceRing(int count) => Count = Math.Max(1, count);

    public int Count { get; }

    /// <summary>The voice for the next play.</summary>
    public int Take()
    {
        int voice = next;
        next = (next + 1) % Count;
        return voice;
    }
}
