using System.Globalization;
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Protocol;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Api;

/// <summary>A field value the endpoint cannot use: the request is refused before anything changes.</summary>
public sealed class BadValueException(string field) : Exception($"The field \"{field}\" has an unusable value.");

/// <summary>One signed request of a known player, as the endpoint's rule sees it.</summary>
public sealed class PlayerCall
{
    public PlayerCall(TrackedPlayer player, FormFields form, RuleContext rules, UnitOfWork unit)
    {
        Player = player;
        Form = form;
        Rules = rules;
        Unit = unit;
    }

    public TrackedPlayer Player { get; }
    public PlayerState State => Player.State;
    public FormFields Form { get; }
    public RuleContext Rules { get; }
    public GameContent Content => Rules.Content;
    public UnitOfWork Unit { get; }
    public GameLanguage Language => State.Language == "fr" ? GameLanguage.French : GameLanguage.English;

    /// <summary>The greeting the start-up reply's player record asks the client to show (none elsewhere).</summary>
    public GreetingFlags? Greeting { get; set; }

    /// <summary>A whole number in plain decimal text, as the client writes integers.</summary>
    public int Int(string field)
    {
        var text = Form[field];
        if (text is null || text.Length > 11 ||
            !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new BadValueException(field);
        return value;
    }

    public string Text(string field, int maxLength)
    {
        var text = Form[field] ?? "";
        if (text.Length > maxLength) throw new BadValueException(field);
        return text;
    }
}
