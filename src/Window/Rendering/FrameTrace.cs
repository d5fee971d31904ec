namespace Yumlira.Window.Rendering;

/// <summary>
/// With YUMLIRA_FRAME_TRACE=PATH in the environment, one line a drawn frame is appended to PATH:
/// its draw calls and how it was drawn (whole or its regions, the backdrop made or patched, page
/// layers drawn, where the kept frame was). For finding which frame of a scene costs a draw more.
/// </summary>
static class FrameTrace
{
    static readonly string? Path = Environment.GetEnvironmentVariable("YUMLIRA_FRAME_TRACE");
    static StreamWriter? writer;

    public static bool On => Path != null;

    public static void Write(string line)
    {
        if (Path == null) return;
        writer ??= new StreamWriter(Path, append: true) { AutoFlush = true };
        writer.WriteLine(line);
    }
}
