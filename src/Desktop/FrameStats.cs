namespace Yumlira.Desktop;

/// <summary>Running means of the update cost and of the frame interval, for the exit report.</summary>
public sealed class FrameStats
{
    const int WarmUpFrames = 30; // start-up work lands in the first frames
    double updateSum, intervalSum, drawSum;
    long seen;

    public long Frames { get; private set; }
    public double MeanUpdateMs => Frames == 0 ? 0 : updateSum / Frames;
    public double MeanIntervalMs => Frames == 0 ? 0 : intervalSum / Frames;
    public double MeanDrawMs => Frames == 0 ? 0 : drawSum / Frames;
    public double Fps => MeanIntervalMs <= 0 ? 0 : 1000 / MeanIntervalMs;

    public void Draw(double drawMs) { if (seen > WarmUpFrames) drawSum += drawMs; }

    public void Update(double updateMs, double intervalMs)
    {
        if (++seen <= WarmUpFrames) return;
        Frames++;
        updateSum += updateMs;
        intervalSum += intervalMs;
    }
}
