using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Tools.Benchmarks;

// The cost of one engine frame of the main screen against an empty frame, headless:
//   dotnet run -c Release --project tools/Benchmarks [-- --rounds 300 --batch-ms 2 --warmup-s 1]
// A frame here is a fraction of a microsecond, so every case is timed in batches, and the batches
// of all cases take turns round after round: a busy spell of the machine then slows the floor and
// the case alike, and the ratio of each round's pair stays true.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
// dotnet run -c Release --project tools/Benchmarks -- --sound [FRAMES]   (frames with sound playing, on OpenAL Soft's null driver)
if (args.Length > 0 && args[0] == "--sound")
    return SoundFrames.Run(args.Length > 1 && int.TryParse(args[1], out int soundFrames) && soundFrames > 0 ? soundFrames : 6000);
var options = BenchOptions.Parse(args, out var badArgs);
if (options == null)
{
    Console.Error.WriteLine(badArgs);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

foreach (var assembly in new[] { typeof(GameHost).Assembly, typeof(Yumlira.Game.MainScene).Assembly, typeof(FrameCase).Assembly })
    if (assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
        Console.WriteLine($"WARNING: {assembly.GetName().Name} is a Debug build; run with -c Release for figures worth reading.");

// The empty host first: the main screen's host then installs the services the game reads.
var empty = new EmptyFrames(new HeadlessHost());
var screen = new MainScreen();
var slide = new SlideFrames(screen, "upgrades", "commands");
var hit = new TabHitTests(screen, "machineslot");
// A busy page until the cookbook has its cards: 40 cards, and 400 to show that cards out of the
// viewport cost nothing. Only the page being measured faces the screen.
var cards40 = CardPage.Build(screen, "cards40", 40);
var cards400 = CardPage.Build(screen, "cards400", 400);
void ShowCards(View shown)
{
    // The same page beneath both: a real player's pages differ by hundreds of sprites.
    screen.Show("commands");
    foreach (var page in new[] { cards40, cards400 }) { page.SetActive(true); page.LocalX = page == shown ? 0 : 5000; }
}
void HideCards() { cards40.SetActive(false); cards400.SetActive(false); }
var steady = new SteadyFrames(screen, HideCards);
var spinning = new MachineSpinFrames(screen, HideCards);
var countdown = new CountdownFrames(screen, HideCards);
var drawn = new DrawnFrames(screen, "main screen, every frame drawn", HideCards);
// The floor of the spinning machine: the same page drawn every frame with its reels still. The
// empty host draws nothing, so no frame that walks a screen for the renderer comes near it.
var stillMachine = new DrawnFrames(screen, "machine page, still, drawn", () => { HideCards(); screen.Show("machineslot"); });
var busy40 = new DrawnFrames(screen, "40-card page, drawn", () => ShowCards(cards40));
var busy400 = new DrawnFrames(screen, "400-card page, drawn", () => ShowCards(cards400));
HideCards();
screen.Settle();
var all = new FrameCase[] { empty, steady, countdown, drawn, slide, busy40, busy400, hit, stillMachine, spinning };

Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, {(GCSettings.IsServerGC ? "server" : "workstation")} GC");
Console.WriteLine($"main screen: {screen.CountViews()} views, {screen.Host.LiveBehaviours} behaviours, {screen.Host.Scheduler.Count} pending waits at rest; a tab slide lasts {slide.FramesPerSlide} frames");

var sampler = new Sampler(all);
sampler.WarmUp(TimeSpan.FromSeconds(options.WarmUpSeconds));
sampler.Calibrate(TimeSpan.FromMilliseconds(options.BatchMs));
int collections = GC.CollectionCount(0);
var clock = Stopwatch.StartNew();
sampler.Measure(options.Rounds);
Console.WriteLine($"{options.Rounds} interleaved rounds in {clock.Elapsed.TotalSeconds:F1} s, {GC.CollectionCount(0) - collections} gen-0 collections");
Console.WriteLine();

Console.WriteLine($"{"µs per frame or test",-26}{"median",10}{"q1",10}{"q3",10}{"× empty",10}{"q1..q3",14}{"batch",8}");
foreach (var c in all)
{
    var f = sampler.Of(c);
    var r = sampler.RatioOf(c, empty);
    Console.WriteLine($"{c.Name,-26}{Us(f.Median),10}{Us(f.Q1),10}{Us(f.Q3),10}{r.Median,10:F2}{$"{r.Q1:F2}..{r.Q3:F2}",14}{sampler.BatchOf(c),8}");
}
Console.WriteLine("(× empty: the median over the rounds of the case's time over the empty frame's time in the same round)");
Console.WriteLine();

// What the renderer was handed: sprites and draw calls per frame drawn, and how many frames drew.
double screenArea = screen.Host.CanvasWidth * screen.Host.CanvasHeight;
Console.WriteLine($"{"issued to the renderer",-32}{"frames touched",16}{"frames drawn",14}{"sprites/frame",15}{"draw calls/frame",18}{"screens of pictures",21}");
foreach (var c in all)
{
    var k = c.Counter;
    if (c == empty || c == hit) continue;
    Console.WriteLine($"{c.Name,-32}{c.Touched,16}{k.Frames,14}{(k.Frames == 0 ? 0 : (double)k.Sprites / k.Frames),15:F1}{(k.Frames == 0 ? 0 : (double)k.DrawCalls / k.Frames),18:F2}{(k.Frames == 0 ? 0 : k.PictureArea / k.Frames / screenArea),21:F2}");
}
Console.WriteLine("(frames touched: the gate took their fingerprint, as something on the tree changed; cases that draw every frame skip the gate)");
Console.WriteLine("(screens of pictures: the area the pictures of a frame cover, in screens; the software renderer blends every pixel of it)");
Console.WriteLine();

foreach (var c in all)
{
    var bytes = Allocations.PerOperation(c, sampler.BatchOf(c), out long ops);
    Console.WriteLine($"allocated per {c.Unit}, {c.Name,-26}{bytes,10:F1} bytes   (over {ops} {c.Unit}s)");
}
Console.WriteLine();

Console.WriteLine("draw calls of each page at rest (one frame drawn after the slide there):");
HideCards();
int mostDrawCalls = 0;
foreach (var page in Yumlira.Game.PageTable.All.Take(Yumlira.Game.PageTable.TabCount))
{
    screen.QueueTap(screen.TabCentre(page.Name));
    screen.Settle();
    var counter = new SpriteCounter();
    counter.BeginFrame();
    var walker = new ViewWalker();
    walker.Walk(screen.Host, counter);
    counter.EndFrame();
    mostDrawCalls = Math.Max(mostDrawCalls, (int)counter.DrawCalls);
    Console.WriteLine($"  {page.Name,-14}{counter.DrawCalls,4} draw calls, {counter.Sprites,5} sprites, {walker.Visited,5} views walked, {walker.Culled,4} graphics out of sight");
}
Console.WriteLine();

Console.WriteLine("one tab slide, frame by frame (tweens still running after the frame):");
Console.WriteLine($"{"frame",8}{"tweens",8}{"µs",10}{"bytes",10}");
foreach (var row in SlideProfile.Take(screen, slide, 2000))
    Console.WriteLine($"{row.Frame,8}{row.Tweens,8}{Us(row.MedianNs),10}{row.Bytes,10:F0}");
Console.WriteLine();

// Every goal is printed; the run exits 1 when any was missed.
var missed = new List<string>();
string Verdict(bool met, string what)
{
    if (!met) missed.Add(what);
    return met ? "met" : "missed";
}

const double Goal = 1.5;
double ratio = sampler.RatioOf(steady, empty).Median;
bool untouched = steady.Touched == 0 && steady.Counter.Frames == 0;
Console.WriteLine($"goal {Verdict(ratio <= Goal && untouched, "resting main screen")}: the resting main screen frame (full gauge) costs {ratio:F2} × the empty frame (at most {Goal}); {steady.Touched} of its {steady.FramesRun} frames touched, {steady.Counter.Frames} drawn (none)");
// The countdown's text changes once a game second: that frame is looked at and drawn, and nothing else.
double seconds = countdown.FramesRun * HeadlessHost.FrameSeconds;
double touchedPerSecond = countdown.Touched / seconds, drawnPerSecond = countdown.Counter.Frames / seconds;
double countdownRatio = sampler.RatioOf(countdown, empty).Median;
Console.WriteLine($"goal {Verdict(touchedPerSecond <= 1.01 && drawnPerSecond <= 1.01, "machine countdown")}: with the gauge not full, the machine page is touched {touchedPerSecond:F3} and drawn {drawnPerSecond:F3} times a game second (at most once, for its countdown text); its frame costs {countdownRatio:F2} × the empty frame");
Console.WriteLine($"goal {Verdict(mostDrawCalls <= 10, "page draw calls")}: a page at rest takes at most {mostDrawCalls} draw calls (at most 10)");
double sprites40 = (double)busy40.Counter.Sprites / Math.Max(1, busy40.Counter.Frames), sprites400 = (double)busy400.Counter.Sprites / Math.Max(1, busy400.Counter.Frames);
double calls40 = (double)busy40.Counter.DrawCalls / Math.Max(1, busy40.Counter.Frames), calls400 = (double)busy400.Counter.DrawCalls / Math.Max(1, busy400.Counter.Frames);
double walk = sampler.Of(busy400).Median / sampler.Of(busy40).Median;
bool flat = sprites400 <= sprites40 * 1.05 && calls400 <= calls40 + 1;
Console.WriteLine($"goal {Verdict(flat, "cards out of the viewport")}: 400 cards issue {sprites400:F0} sprites in {calls400:F1} draw calls, 40 cards {sprites40:F0} in {calls40:F1} (flat once cards leave the viewport); the 400-card frame costs {walk:F2} × the 40-card frame");
const double SpinGoal = 2;
var spinRatio = sampler.RatioOf(spinning, stillMachine);
double spinBytes = Allocations.PerOperation(spinning, sampler.BatchOf(spinning), out _);
bool spinDrew = spinning.Counter.Frames > 0 && stillMachine.Counter.Frames > 0;
Console.WriteLine($"goal {Verdict(spinRatio.Median <= SpinGoal && spinBytes == 0 && spinDrew, "spinning machine")}: a frame of the spinning machine, the redraw gate and its walk for the renderer included ({spinning.Counter.Frames} drawn), costs {spinRatio.Median:F2} × the same page drawn with its reels still (q1..q3 {spinRatio.Q1:F2}..{spinRatio.Q3:F2}; at most {SpinGoal}) and allocates {spinBytes:F1} bytes (none)");
Console.WriteLine();

// Last, as it leaves the main screen busy: the cookbook page full, with its bars filling.
if (!CookbookBenchmark.Run(empty, screen, options)) missed.Add("cookbook rebuild");
if (missed.Count == 0) return 0;
Console.WriteLine("goals missed: " + string.Join(", ", missed));
return 1;

static string Us(double ns) => (ns / 1000).ToString("F3", CultureInfo.InvariantCulture);
