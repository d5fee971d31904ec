namespace Yumlira.EndToEnd.Tests;

/// <summary>A server clock that only moves when the test moves it, alongside the game's own clock.</summary>
sealed class SteppedTime : TimeProvider
{
    DateTimeOffset now = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(double seconds) => now = now.AddSeconds(seconds);
}
