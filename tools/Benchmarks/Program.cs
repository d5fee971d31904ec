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
var steady = new SteadyFrames(screen);
var slide = new SlideFrames(screen, "upgrades", "commands");
var hit = new TabHitTests(screen, "machineslot");
var spinning = new MachineSpinFrames(screen);
screen.Settle();
var all = new FrameCase[] { empty, steady, slide, hit, spinning };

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

foreach (var c in all)
{
    var bytes = Allocations.PerOperation(c, sampler.BatchOf(c), out long ops);
    Console.WriteLine($"allocated per {c.Unit}, {c.Name,-26}{bytes,10:F1} bytes   (over {ops} {c.Unit}s)");
}
Console.WriteLine();

Console.WriteLine("one tab slide, frame by frame (tweens still running after the frame):");
Console.WriteLine($"{"frame",8}{"tweens",8}{"µs",10}{"bytes",10}");
foreach (var row in SlideProfile.Take(screen, slide, 2000))
    Console.WriteLine($"{row.Frame,8}{row.Tweens,8}{Us(row.MedianNs),10}{row.Bytes,10:F0}");
Console.WriteLine();

const double Goal = 1.5;
double ratio = sampler.RatioOf(steady, empty).Median;
Console.WriteLine($"goal {(ratio <= Goal ? "met" : "missed")}: the resting main screen frame costs {ratio:F2} × the empty frame (at most {Goal})");
const double SpinGoal = 2;
double spinRatio = sampler.RatioOf(spinning, empty).Median;
double spinBytes = Allocations.PerOperation(spinning, sampler.BatchOf(spinning), out _);
Console.WriteLine($"goal {(spinRatio <= SpinGoal && spinBytes == 0 ? "met" : "missed")}: a frame of the spinning machine costs {spinRatio:F2} × the empty frame (at most {SpinGoal}) and allocates {spinBytes:F1} bytes (none)");
Console.WriteLine();

// Last, as it leaves the main screen busy: the cookbook page full, with its bars filling.
CookbookBenchmark.Run(empty, screen, options);
return 0;

static string Us(double ns) => (ns / 1000).ToString("F3", CultureInfo.InvariantCulture);
