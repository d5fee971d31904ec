/*
 * Checks what the requests look like when sent and how they behave while in flight. The theories
 * walk EndpointTable, which gives each path a sample call, its expected fields, its spinner rule
 * and whether it checks the transport. Setting Hold on the scripted web keeps requests pending
 * until ReleaseAll, which lets a test look at the state between sending and answering. The
 * signature is recomputed from the expected values, so a change of field order or number format
 * shows up there as well.
 */
using System.Globalization;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

public class RequestTests
{
    [Fact]
    public void There_are_28_endpoints_and_they_are_the_servers()
    {
        Assert.Equal(28, EndpointTable.All.Count);
        // Both sides are sorted, so order is free but a missing, extra or misspelt path fails. A
        // new endpoint needs an entry in the table and in the protocol list, and a new count
        // above.
        Assert.Equal(EndpointTable.All.Keys.Order(), Yumlira.Protocol.Endpoints.All.Select(e => e.Path).Order());
    }

    [Theory]
    [MemberData(nameof(EndpointTable.Paths), MemberType = typeof(EndpointTable))]
    public void Each_endpoint_posts_its_fields_in_order_signed_with_the_pass_phrase(string path)
    {
        using var f = new ServerFixture();
        AppData.localeText = "French (fr)";
        var endpoint = EndpointTable.All[path];
        f.Run(endpoint.Call);

        var sent = f.Web.Requests.Single();
        Assert.Equal("POST", sent.Method);
        Assert.Equal(ServerFixture.ServerUrl + "/api" + path, sent.Url);
        // The order is part of the contract: identity first, then the table's fields, then vh. The
        // signature is computed from the values gathered so far, before vh joins the list, so it
        // never covers itself.
        var expected = new List<KeyValuePair<string, string>> { new("deviceId", f.Identity) };
        expected.AddRange(endpoint.Fields.Select(x => new KeyValuePair<string, string>(x.name, x.value)));
        expected.Add(new("vh", ServerFixture.ExpectedSignature(expected.Select(x => x.Value).ToArray())));
        Assert.Equal(expected, sent.Fields);
    }

    [Fact]
    public void The_start_up_form_is_identity_empty_social_id_platform_locale_and_signature()
    {
        using var f = new ServerFixture();
        AppData.localeText = "English (en)";
        f.StartUp("{}");

        var sent = f.Web.To("/init").Single();
        Assert.Equal(new[] { "deviceId", "fbId", "platform", "locale", "vh" }, sent.FieldNames);
        Assert.Equal("", sent.Field("fbId"));
        Assert.Equal("android", sent.Field("platform"));
        Assert.Equal("English (en)", sent.Field("locale"));
        // Five fields are sent but three values are signed: the empty fbId adds nothing to the
        // signature, and vh is the signature.
        Assert.Equal(ServerFixture.ExpectedSignature(f.Identity, "android", "English (en)"), sent.Field("vh"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_field_is_still_sent_and_signs_as_if_it_were_absent(string? hash)
    {
        using var f = new ServerFixture();
        // A null hash goes out as empty text, and the field keeps its place in the form. The first
        // argument, 2, is not sent at all; 12 is the recipe id and, with the identity, all that is
        // signed.
        f.Run(s => s.CompletedCookAction(2, 12, hash));

        var sent = f.Web.To("/completedcook").Single();
        Assert.Equal(new[] { "deviceId", "recipeId", "hash", "vh" }, sent.FieldNames);
        Assert.Equal("", sent.Field("hash"));
        Assert.Equal(ServerFixture.ExpectedSignature(f.Identity, "12"), sent.Field("vh"));
    }

    [Fact]
    public void Numbers_are_plain_invariant_text_whatever_the_player_s_culture()
    {
        // GetCultureInfo returns a read-only culture, so it is cloned before the sign is changed.
        // Formatting by culture would then turn -3 into ~3 and break both the field and its
        // signature.
        var culture = (CultureInfo)CultureInfo.GetCultureInfo("fr-FR").Clone();
        culture.NumberFormat.NegativeSign = "~";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            using var f = new ServerFixture();
            f.Run(s => s.UpgradeActionNew(-3, 12500));
            var sent = f.Web.To("/upgradeNew").Single();
            Assert.Equal("-3", sent.Field("key"));
            Assert.Equal("12500", sent.Field("to"));
            Assert.Equal(ServerFixture.ExpectedSignature(f.Identity, "-3", "12500"), sent.Field("vh"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [MemberData(nameof(EndpointTable.PathsAndOutcomes), MemberType = typeof(EndpointTable))]
    public void The_loading_indicator_follows_the_endpoint_s_rule_whatever_the_outcome(string path, string outcome)
    {
        using var f = new ServerFixture();
        var endpoint = EndpointTable.All[path];
        f.Web.Fallback = _ => outcome == "answered" ? ScriptedWeb.Json("{}") : ScriptedWeb.NetworkDown();
        // Without the hold the reply could be handled in the same step, and there would be no
        // in-flight moment to look at.
        f.Web.Hold = true;
        // A screen calling a "caller" endpoint shows the indicator first; for the others it stands
        // for whatever else had it up, which a request without the indicator must leave alone.
        bool shownBefore = endpoint.Indicator != LoadingIndicator.Task;
        f.Spinner.SetActive(shownBefore);

        f.Run(endpoint.Call);
        f.Host.Step();
        Assert.Equal(1, f.Web.HeldCount);
        Assert.True(f.Visible(f.Spinner), "the indicator is up while the request is in flight");

        f.Web.ReleaseAll();
        f.Settle();
        // Only an endpoint with no rule leaves the spinner up. For Task it goes hidden, shown,
        // hidden; for a caller endpoint it starts shown and the reply hides it, on success and on
        // a dead network alike.
        Assert.Equal(endpoint.Indicator == LoadingIndicator.None, f.Visible(f.Spinner));
    }

    [Theory]
    [MemberData(nameof(EndpointTable.Paths), MemberType = typeof(EndpointTable))]
    public void A_server_error_shows_the_connection_lost_panel_where_the_endpoint_checks_for_it(string path)
    {
        using var f = new ServerFixture();
        var endpoint = EndpointTable.All[path];
        // The body reads like a success on purpose. Coins staying at 40 prove that a 500 is not
        // applied, even by the endpoints that show no panel.
        f.Web.Fallback = _ => ScriptedWeb.Json("{\"result\":\"ok\",\"player\":{\"coins\":999}}", 500);
        AppData.playerCoins = 40;

        f.Run(endpoint.Call);
        f.Settle();

        Assert.Equal(endpoint.ChecksTransport, f.Visible(f.Panel));
        Assert.Equal(endpoint.ChecksTransport, f.Log.Any(l => l.text == "erreur#################"));
        Assert.Equal(40, AppData.playerCoins);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void Requests_are_not_serialised_and_each_reply_is_handled_as_it_completes()
    {
        using var f = new ServerFixture();
        f.Web.On("/commandsReload", "{\"player\":{\"coins\":11},\"commands\":[1]}");
        f.Web.On("/challengeReclaim", "{\"player\":{\"coins\":22},\"challenges\":[2]}");
        f.Web.Hold = true;
        f.Run(s => { s.CommandsReloadCall(); s.ChallengeReclaim(9); });
        // Two held requests at once show that the second did not wait for the first; a queue would
        // give 1 here.
        Assert.Equal(2, f.Web.HeldCount);

        f.Web.ReleaseAll();
        f.Settle();
        Assert.Equal("[1]", AppData.commands!.ToJsonString());
        Assert.Equal("[2]", AppData.challenges!.ToJsonString());
        // Both replies set the coins, 11 and then 22, so the one handled last wins.
        Assert.Equal(22, AppData.playerCoins);
    }

    [Fact]
    public void Destroying_the_server_link_abandons_its_requests()
    {
        using var f = new ServerFixture();
        f.Web.On("/commandsReload", "{\"player\":{\"coins\":11},\"commands\":[1]}");
        f.Web.Hold = true;
        f.Run(s => s.CommandsReloadCall());
        f.Server.View.Destroy();
        // One frame lets the destruction reach the pending request, which then leaves the held
        // list.
        f.Host.Step();

        Assert.Equal(0, f.Web.HeldCount);
        // Released after the destruction to show that no late reply gets through: the orders are
        // still null and nothing has thrown.
        f.Web.ReleaseAll();
        f.Settle();
        Assert.Null(AppData.commands);
        Assert.Empty(f.Exceptions);
    }
}
