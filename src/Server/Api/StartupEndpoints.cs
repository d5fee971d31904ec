using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Yumlira.Protocol;
using Yumlira.Server.Protocol;
using Yumlira.Server.Replies;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Api;

/// <summary>The start-up call that loads the whole game, and the diagnostic report.</summary>
public static class StartupEndpoints
{
    public static void MapStartup(this IEndpointRouteBuilder api, ILogger log)
    {
        // The start-up call is also the client's periodic refresh: most calls change nothing and are answered as reads.
        api.MapPlayerReadUnlessChanged(Endpoints.Init, InitChanges, Init, createUnknownDevice: true);

        api.MapPlayerPost(Endpoints.ServerDebug, call =>
        {
            log.LogInformation("Client report from player {PlayerId}: {Report}", call.Player.Id, ClientReport.Clean(call.Form["str"]));
            return Reply.Result("ok");
        });
    }

    /// <summary>Whether <see cref="Init"/> would change the player now (its language, orders, challenges or greeting).</summary>
    public static bool InitChanges(PlayerCall call) =>
        call.State.Language != LanguageOf(call) || Orders.NeedsRefresh(call.State, call.Rules) ||
        Challenges.NeedsFill(call.State, call.Content) || Greeting.IsDue(call.State, call.Rules);

    private static string LanguageOf(PlayerCall call) => call.Text("locale", 64) == LocaleTags.French ? "fr" : "en";

    public static Reply Init(PlayerCall call)
    {
        var state = call.State;
        var ctx = call.Rules;
        var language = LanguageOf(call);
        if (state.Language != language) state.Language = language;
        Orders.Refresh(state, ctx);
        Challenges.Fill(state, ctx);
        call.Greeting = Greeting.Next(state, ctx);

        var content = call.Content;
        return Reply.Of(new ReplyObject(11)
        {
            ["result"] = "ok",
            [PlayerRecord.Member] = PlayerRecord.Here,
            ["texts"] = Catalogs.Texts(content, call.Language),
            ["collection"] = Catalogs.Collection(state, content),
            ["upgrades"] = Catalogs.Upgrades(state, content),
            ["utensils"] = Catalogs.Utensils(content, call.Language),
            ["cookings"] = Catalogs.Cookings(state, ctx),
            ["commands"] = Catalogs.Commands(state, ctx),
            ["challenges"] = Catalogs.Challenges(state),
            ["shop"] = Catalogs.Shop(content),
            ["shop2"] = Catalogs.Shop2(content),
        });
    }
}

/// <summary>Client reports go into the log, but short and on one line, whatever the client sent.</summary>
public static class ClientReport
{
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var shortened = text.Length > 200 ? text[..200] + "…" : text;
        return new string(shortened.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
    }
}
