namespace Yumlira.Server.Players;

/// <summary>One change of a player's holdings made by this request, on its way to the ledger.</summary>
public sealed record WalletChange(string Currency, long Delta, string Reason);
