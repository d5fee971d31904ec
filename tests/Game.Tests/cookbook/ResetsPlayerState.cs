namespace Yumlira.Game.Tests.Cookbook;

/// <summary>Leaves the player state as a fresh process has it, so no later test sees this one's cookbook.</summary>
public abstract class ResetsPlayerState : IDisposable
{
    public void Dispose()
    {
        AppData.Reset();
        GC.SuppressFinalize(this);
    }
}
