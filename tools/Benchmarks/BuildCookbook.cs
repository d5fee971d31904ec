using System.Diagnostics;
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// The cookbook page rebuilt as the replies rebuild it: a full menu of five owned recipes with
/// seven ingredients each and six running cookings (two on the first card). Each operation is one
/// <c>BuildCookbook</c> and the frame after it, which takes away the old bars and lays the page out.
/// </summary>
sealed class CookbookRebuilds : FrameCase
{
    readonly MainScreen screen;
    readonly Stopwatch rebuildOnly = new();
    long rebuilds;

    public CookbookRebuilds(MainScreen screen) => this.screen = screen;

    public override string Name => "BuildCookbook + frame";
    public override string Unit => "rebuild";

    /// <summary>Mean time of the rebuild call alone, without the frame after it.</summary>
    public double RebuildOnlyNs => rebuilds == 0 ? 0 : rebuildOnly.Elapsed.TotalMilliseconds * 1e6 / rebuilds;

    public override long Run(int batch)
    {
        screen.Host.MakeCurrent();   // the rebuild runs between frames, in the main screen's game
        var page = CookbookController.current;
        for (int i = 0; i < batch; i++)
        {
            rebuildOnly.Start();
            page.BuildCookbook();
            rebuildOnly.Stop();
            screen.Host.Frame(HeadlessHost.FrameSeconds);
        }
        rebuilds += batch;
        return batch;
    }
}

/// <summary>Frames of the same full cookbook page with its bars filling, without rebuilds.</summary>
sealed class CookbookFrames : FrameCase
{
    readonly MainScreen screen;
    public CookbookFrames(MainScreen screen) => this.screen = screen;
    public override string Name => "cookbook page, frame";

    public override long Run(int batch)
    {
        for (int i = 0; i < batch; i++) screen.Host.Frame(HeadlessHost.FrameSeconds);
        return batch;
    }
}

static class CookbookBenchmark
{
    public const double GoalMs = 0.1;

    /// <summary>Fills the page, measures its rebuilds against the empty frame, and prints the figures; false when the goal is missed.</summary>
    public static bool Run(EmptyFrames empty, MainScreen screen, BenchOptions options)
    {
        // As in a release build: no debug log lines are made.
        DebugLog.Enabled = false;
        FullPage(screen);
        var rebuilds = new CookbookRebuilds(screen);
        var frames = new CookbookFrames(screen);
        var (created, outsideBars) = ViewsCreatedByOneRebuild(screen);

        var all = new FrameCase[] { empty, frames, rebuilds };
        var sampler = new Sampler(all);
        sampler.WarmUp(TimeSpan.FromSeconds(options.WarmUpSeconds));
        sampler.Calibrate(TimeSpan.FromMilliseconds(options.BatchMs));
        sampler.Measure(options.Rounds);

        Console.WriteLine("the cookbook page, five cards of seven ingredients, six cookings running:");
        Console.WriteLine($"{"µs per frame or rebuild",-26}{"median",10}{"q1",10}{"q3",10}{"× empty",10}{"q1..q3",14}");
        foreach (var c in all)
        {
            var f = sampler.Of(c);
            var r = sampler.RatioOf(c, empty);
            Console.WriteLine($"{c.Name,-26}{Us(f.Median),10}{Us(f.Q1),10}{Us(f.Q3),10}{r.Median,10:F2}{$"{r.Q1:F2}..{r.Q3:F2}",14}");
        }
        double emptyNs = sampler.Of(empty).Median;
        Console.WriteLine($"BuildCookbook alone, mean {Us(rebuilds.RebuildOnlyNs)} µs = {rebuilds.RebuildOnlyNs / emptyNs:F0} × the empty frame; views made per rebuild: {created}, outside the cooking bars: {outsideBars}");
        var bytes = Allocations.PerOperation(rebuilds, sampler.BatchOf(rebuilds), out long ops);
        Console.WriteLine($"allocated per rebuild and its frame {bytes,10:F1} bytes   (over {ops} rebuilds)");
        double ms = rebuilds.RebuildOnlyNs / 1e6;
        bool met = ms <= GoalMs && outsideBars == 0;
        Console.WriteLine($"goal {(met ? "met" : "missed")}: a rebuild of the full page costs {ms:F4} ms (at most {GoalMs}) and makes no view but the cooking bars");
        DebugLog.Enabled = true;
        return met;
    }

    /// <summary>
    /// A full menu straight into the player state, as a start-up reply would leave it, then the first
    /// rebuild. The cookings last years, so the bars still fill however many frames the sampler runs.
    /// </summary>
    static void FullPage(MainScreen screen)
    {
        // Every picture is there already (downloaded before, now in the cache), as on a page the player has seen.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        if (Services.Web is ScriptedWeb web) web.Fallback = _ => new WebResponse { StatusCode = 200, Bytes = png };
        var recipes = new JsonObject();
        var ingredients = new JsonObject();
        var names = new JsonObject();
        var ingredientNames = new JsonObject();
        var menu = new JsonArray();
        for (int r = 1; r <= 5; r++)
        {
            var needs = new JsonArray();
            for (int k = 0; k < 7; k++) needs.Add(new JsonObject { ["id"] = r * 10 + k, ["nb"] = 1 + k % 3 });
            recipes[r.ToString()] = new JsonObject
            {
                ["id"] = r, ["menu"] = 1, ["nb"] = 1 + r, ["skill"] = r, ["required"] = 1, ["img"] = "recipe" + r,
                ["baseduration"] = 100_000_000 + r, ["ingredients"] = needs,
            };
            names[r.ToString()] = "Recipe number " + r;
            menu.Add(r);
            for (int k = 0; k < 7; k++)
            {
                int id = r * 10 + k;
                ingredients[id.ToString()] = new JsonObject { ["id"] = id, ["nb"] = k, ["img"] = "ingredient" + id };
                ingredientNames[id.ToString()] = "Ingredient " + id;
            }
        }
        screen.Host.RunOnGameThread(() =>
        {
            // Read back from text, as the catalogues come from the server's reply.
            AppData.cookbook = Reply.Parse(new JsonObject
            {
                ["menus"] = new JsonObject { ["objects"] = new JsonObject { ["1"] = new JsonObject { ["recipes"] = menu, ["utensilId"] = 0, ["salesgoal"] = 50 } } },
                ["recipes"] = new JsonObject { ["objects"] = recipes },
                ["ingredients"] = new JsonObject { ["objects"] = ingredients },
            }.ToJsonString());
            AppData.texts = Reply.Parse(new JsonObject { ["recipes"] = names, ["ingredients"] = ingredientNames }.ToJsonString());
            AppData.playerLastMenu = AppData.playerLastViewableMenu = AppData.currentMenu = 1;
            AppData.playerCookingslots = 6;
            AppData.playerSales = 20;
            var page = CookbookController.current;
            foreach (var recipe in new[] { 1, 1, 2, 3, 4, 5 }) page.ResumeCooking(recipe, 10, "bench" + recipe);
            page.BuildCookbook();
        });
        screen.Host.Step(1f);
    }

    /// <summary>Views present after a rebuild that were not there before it, and how many of them are not part of a cooking bar.</summary>
    static (int created, int outsideBars) ViewsCreatedByOneRebuild(MainScreen screen)
    {
        var before = new HashSet<View>();
        Walk(screen.Host.Root, v => before.Add(v));
        screen.Host.RunOnGameThread(() => CookbookController.current.BuildCookbook());
        int created = 0, outside = 0;
        Walk(screen.Host.Root, v =>
        {
            if (before.Contains(v) || v.IsDestroyed) return;
            created++;
            if (v.GetInParents<CookingProgressBar>() == null) outside++;
        });
        screen.Host.Frame(HeadlessHost.FrameSeconds);
        return (created, outside);
    }

    static void Walk(View v, Action<View> visit)
    {
        visit(v);
        foreach (var c in v.Children) Walk(c, visit);
    }

    static string Us(double ns) => (ns / 1000).ToString("F3", System.Globalization.CultureInfo.InvariantCulture);
}
