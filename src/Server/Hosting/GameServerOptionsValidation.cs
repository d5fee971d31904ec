using System.ComponentModel.DataAnnotations;
using Microsoft.Extensions.Options;

namespace Yumlira.Server.Hosting;

/// <summary>
/// Refuses settings the server cannot run safely with, naming every one at fault at once: the ranges and
/// required values of the settings themselves, and the checks across them.
/// </summary>
internal sealed class GameServerOptionsValidation : IValidateOptions<GameServerOptions>
{
    public ValidateOptionsResult Validate(string? name, GameServerOptions options)
    {
        var results = new List<ValidationResult>();
        var context = new ValidationContext(options);
        // The validator asks the object itself only once every attribute holds: ask it anyway, to name every fault.
        if (!Validator.TryValidateObject(options, context, results, validateAllProperties: true)) results.AddRange(options.Validate(context));
        return results.Count == 0
            ? ValidateOptionsResult.Success
            : ValidateOptionsResult.Fail(results.Select(r => r.ErrorMessage ?? "invalid setting"));
    }
}
