namespace Yumlira.Protocol;

/// <summary>The locale the start-up call names ("locale"), as the client's localisation writes it.</summary>
public static class LocaleTags
{
    public const string English = "English (en)";
    public const string French = "French (fr)";
}
