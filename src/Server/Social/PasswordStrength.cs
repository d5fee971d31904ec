using System.Collections.Concurrent;

namespace Yumlira.Server.Social;

/// <summary>
/// Refuses guessable passwords when one is chosen: the zxcvbn estimator (common passwords, words, names,
/// keyboard runs, dates, repeats and the account's own name) must put it at a million guesses or more, a score
/// of 2 of 4. Wrong passwords are slowed down per account to a few an hour, so that is years of guessing, while
/// every password on a common-password list, and its usual variants, is refused.
/// </summary>
public static class PasswordStrength
{
    public const int MinScore = 2;

    /// <summary>Words of this game and of the account a password should not lean on.</summary>
    private static readonly string[] GameWords = ["yumlira", "cooking", "cook", "recipe", "chef"];

    /// <summary>
    /// Estimators loaded and kept: a new one reads its word lists again (some 13 MB of garbage per password). One
    /// is used by one thread at a time; there are as many as passwords are judged at once, which hashing bounds.
    /// </summary>
    private static readonly ConcurrentBag<Zxcvbn.Zxcvbn> Estimators = new();

    public static bool IsStrongEnough(string password, string accountName)
    {
        var inputs = GameWords.Concat(accountName.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Append(accountName).ToList();
        // The estimator's cost grows with the length; past 64 characters a password is long enough to judge by its start.
        var judged = password.Length > 64 ? password[..64] : password;
        var estimator = Estimators.TryTake(out var kept) ? kept : new Zxcvbn.Zxcvbn();
        try
        {
            return estimator.EvaluatePassword(judged, inputs).Score >= MinScore;
        }
        finally
        {
            Estimators.Add(estimator);
        }
    }
}
