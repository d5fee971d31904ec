using System.Reflection;

namespace Yumlira.Engine;

/// <summary>The version of the running game, as its build stamped it: "1.0.0", with the first digits of its commit when known.</summary>
public static class AppVersion
{
    public static string Text { get; } = Read(Assembly.GetEntryAssembly());

    public static string Read(Assembly? assembly)
    {
        var stamped = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? assembly?.GetName().Version?.ToString(3) ?? "";
        if (stamped == "") return "unknown";
        // "1.0.0+0123456789abcdef…": the commit after the plus, shortened as git shows it.
        int plus = stamped.IndexOf('+');
        if (plus < 0) return stamped;
        var commit = stamped[(plus + 1)..];
        return stamped[..plus] + (commit.Length > 0 ? " (" + commit[..Math.Min(7, commit.Length)] + ")" : "");
    }
}
