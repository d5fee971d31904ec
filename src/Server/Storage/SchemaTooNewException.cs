namespace Yumlira.Server.Storage;

/// <summary>
/// The database was migrated by a newer server than this one: running on it could write rows the newer schema reads
/// wrongly, so this server refuses to start instead.
/// </summary>
public sealed class SchemaTooNewException(int found, int known) : Exception(
    $"The database is at schema version {found}, newer than this server knows ({known}): run the server version that migrated it, or restore a backup taken before.")
{
    public int Found { get; } = found;
    public int Known { get; } = known;
}
