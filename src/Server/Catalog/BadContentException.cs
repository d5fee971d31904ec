namespace Yumlira.Server.Catalog;

/// <summary>Content the server refuses to start with, each problem named on its own (file, value and why).</summary>
public sealed class BadContentException(IReadOnlyList<string> problems)
    : Exception("The game content is inconsistent: " + string.Join("; ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
