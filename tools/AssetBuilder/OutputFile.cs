namespace Yumlira.Tools.AssetBuilder;

public static class OutputFile
{
    /// <summary>Writes the file only when its bytes change, so a rebuild leaves the tree untouched.</summary>
    public static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, bytes);
    }
}
