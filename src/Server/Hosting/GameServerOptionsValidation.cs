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
        // The validator asks the object itself only once every attribute holds: ask it anyway, to name every fault,
        // each once (when the attributes hold, the validator has asked it already).
        Validator.TryValidateObject(options, context, results, validateAllProperties: true);
        var faults = results.Concat(options.Validate(context)).Select(r => r.ErrorMessage ?? "invalid setting").Distinct().ToList();
        return faults.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(faults);
    }
}
