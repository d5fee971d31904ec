using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// Frames of the main screen with the slot machine's three reels spinning at full speed: items
/// moving and wrapping with new symbols every few frames, the cabinet's lights chasing, the
/// energy countdown ticking, each frame that shows a change walked for the renderer as the window
/// draws it. The reels spin only during this case's own batches (the other cases
/// share the screen and measure it at rest), and are never told to land, so every frame spins.
/// </summary>
sealed class MachineSpinFrames : FrameCase
{
    readonly MainScreen screen;
    readonly Action rest;
    readonly MachineSlotController machine;
    readonly ViewWalker walker = new();

    public MachineSpinFrames(MainScreen screen, Action rest)
    {
        this.screen = screen;
        this.rest = rest;
        machine = MachineSlotController.current ?? throw new InvalidOperationException("the main screen has no slot machine");
        Prepare();
        Run(120);
        if (machine.columns.Count != 3) throw new InvalidOperationException("the machine has " + machine.columns.Count + " reels");
    }

    public override string Name => "main screen, machine spinning";

    /// <summary>
    /// The machine's page on screen (the other cases may have slid elsewhere, or left a card page
    /// shown over it), the countdown running (the resting case fills the gauge); with no player
    /// yet, no refresh falls due.
    /// </summary>
    public override void Prepare()
    {
        rest();
        screen.Show("machineslot");
        Energy.Below(screen);
        CatchUp(screen.Host);
    }

    public override long Run(int batch)
    {
        var host = screen.Host;
        host.MakeCurrent();   // the reels are launched between frames, in the main screen's game
        machine.isPlaying = true;   // as during a spin: the lights chase
        foreach (var reel in machine.columns) reel.Launch(-100);
        for (int i = 0; i < batch; i++)
        {
            Frame(host, walker);
            // A new player record every ten minutes, as the server would send when the point comes.
            if (machine.nextEnergyIn < 0) machine.nextEnergyIn += 600;
        }
        foreach (var reel in machine.columns) reel.SetSpeed(0);
        machine.isPlaying = false;
        return batch;
    }
}
