#!/usr/bin/env python3
"""The game window against an empty MonoGame window (tools/EmptyWindow), side by side.

Both run the same way: software OpenGL under their own Xvfb display, the same window size,
alternating game, empty, game, empty ... RUNS times each, so a busy spell of the machine
touches both alike. Each figure is the median of its runs; the ratios are printed against
the goals. Run from the repository root:

    python3 tools/measure/window-vs-empty.py [--runs 5] [--skip-build] [--plain] [--only hub,slides] [--baseline DLL]

--baseline DLL runs another build of the game (main's, say) in the same alternation, so a change
is read against what it replaces in the same run; it gets a column of its own.

Scenarios:
  hub        start to first drawn frame and to the scene's first frame (hub/intro drawn), CPU while idle on the hub, RSS at 10 s, draw calls
  minimised  CPU while the window is minimised (needs a window manager: openbox)
  slides     CPU per drawn frame and real frames a second while tabs slide back and forth
  pages      draw calls of each page at rest (the game only)
  cooking    CPU while a dish cooks on the cookbook (its bar fills, its countdown ticks), figures from 6 s
  machine    CPU while idle on the slot machine after one spin, the gauge not full (its countdown ticks), from 10 s
  spins      16 taps on SPIN, each reward display closed: CPU per drawn frame, most draw
             calls, glyphs made after the first spins (goal none) and atlas pages at exit (goal one)
"""
import argparse, os, re, shutil, signal, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
# Both windows are measured as they ship: published (ahead-of-time compiled, see their project
# files) into a folder of their own; --plain measures the ordinary build outputs instead.
PUBLISHED = "bin/Release/ready-to-run"
PROJECTS = {"game": ("src/Desktop", "Yumlira.dll"), "empty": ("tools/EmptyWindow", "Yumlira.EmptyWindow.dll")}
GAME = EMPTY = BASELINE = None


def output_of(which, plain):
    folder, dll = PROJECTS[which]
    return os.path.join(ROOT, folder, "bin/Release/net10.0" if plain else PUBLISHED, dll)


def build(plain):
    for folder, _ in PROJECTS.values():
        cmd = ["dotnet", "build", folder, "-c", "Release"] if plain else \
            ["dotnet", "publish", folder, "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-o", os.path.join(folder, PUBLISHED)]
        subprocess.run(cmd + ["-v", "q", "-nologo"], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
SIZE = "720x1080"
TABS = "main/tabbar/buttons/"
# The new player's introduction covers the tab bar: its pages are turned, then it is closed.
INTRO = "main/popupHelp/popup/"
# A spin's reward display is closed by a tap on it.
REWARD = "main/reward"
CLOSE_INTRO = ["--tap", INTRO + "intro0/next", "--tap", INTRO + "intro1/next", "--tap", INTRO + "bottomClose"]


def report_of(text):
    m = re.search(r"^report: (.*)$", text, re.M)
    if not m:
        return None
    return {k: float(v) for k, v in (kv.split("=") for kv in m.group(1).split())}


class Display:
    """An Xvfb display of our own, with a window manager when minimising is needed."""

    def __init__(self, wm):
        r, w = os.pipe()
        self.xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x1400x24", "-nolisten", "tcp"],
                                     pass_fds=[w], stderr=subprocess.DEVNULL)
        os.close(w)
        self.name = ":" + os.read(r, 16).decode().strip()
        os.close(r)
        self.wm = None
        if wm:
            self.wm = subprocess.Popen(["openbox"], env=dict(os.environ, DISPLAY=self.name),
                                       stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(0.5)

    def close(self):
        for p in (self.wm, self.xvfb):
            if p:
                p.terminate()
                p.wait()


def run(dll, args, wm=False, minimise_after=None, title=None, data=None, measure_from=None):
    """Runs one window to its --exit-after and returns its report (None when it wrote none)."""
    display = Display(wm)
    env = dict(os.environ, DISPLAY=display.name)
    if measure_from is not None:
        env["MEASURE_FROM_SECONDS"] = str(measure_from)
    fresh = data or tempfile.mkdtemp()
    env["XDG_DATA_HOME"] = os.path.join(fresh, "data")
    env["XDG_CONFIG_HOME"] = os.path.join(fresh, "config")
    try:
        p = subprocess.Popen(["dotnet", dll, "--size", SIZE] + args, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
        if minimise_after is not None:
            time.sleep(minimise_after)
            subprocess.run(["xdotool", "search", "--sync", "--name", title, "windowminimize"], env=env,
                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=20)
        out, _ = p.communicate(timeout=120)
        rep = report_of(out)
        if rep is None:
            print("  (no report from " + os.path.basename(dll) + ":\n" + out[-800:] + ")")
        return rep
    finally:
        display.close()
        if data is None:
            shutil.rmtree(fresh, ignore_errors=True)


def median(reports, key):
    values = [r[key] for r in reports if r is not None and key in r]
    return statistics.median(values) if values else float("nan")


BASELINE_RUNS = []
# Goals missed so far in this run: the script exits non-zero when there are any.
FAILED = []


def goal(what, value, most):
    if value <= most:
        return "met"
    FAILED.append(what)
    return "MISSED"


def goal_at_least(what, value, least):
    return goal(what, -value, -least)


def alternate(runs, game_args, empty_args, **kw):
    """Game, empty window (and the baseline game) in turn; the baseline's reports go to BASELINE_RUNS."""
    game, empty = [], []
    BASELINE_RUNS.clear()
    for i in range(runs):
        game.append(run(GAME, game_args, title="Yumlira Cooking", **kw))
        empty.append(run(EMPTY, empty_args, title="Empty window", **kw))
        if BASELINE:
            BASELINE_RUNS.append(run(BASELINE, game_args, title="Yumlira Cooking", **kw))
        print(f"  run {i + 1}/{runs} done", flush=True)
    return game, empty


def baseline_line(what, key):
    if BASELINE:
        print(f"  {'(baseline) ' + what:<44}{median(BASELINE_RUNS, key):>10.2f}")


def load_average():
    return "load average %.1f %.1f %.1f" % os.getloadavg()


def line(what, g, e, goal_ratio=None, unit="", extra=0.0, lower=True):
    ratio = g / e if e else float("inf")
    verdict = ""
    if goal_ratio is not None:
        limit = goal_ratio * e + extra
        verdict = goal(what, g, limit) + f" (goal at most {limit:.2f}{unit})"
    print(f"  {what:<44}{g:>10.2f}{unit:<4}{e:>10.2f}{unit:<4}{ratio:>8.2f} ×   {verdict}")


def header():
    print(f"  {'':<44}{'game':>14}{'empty':>14}{'ratio':>10}")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--skip-build", action="store_true")
    ap.add_argument("--plain", action="store_true", help="measure the dotnet build outputs, not the published builds")
    ap.add_argument("--only", default="hub,minimised,slides,pages,cooking,machine,spins")
    ap.add_argument("--baseline", help="another build of the game's Yumlira.dll, run in the same alternation")
    a = ap.parse_args()
    only = a.only.split(",")
    for tool in ["Xvfb", "xdotool"] + (["openbox"] if "minimised" in only else []):
        if not shutil.which(tool):
            sys.exit(f"{tool} is missing: apt-get install xvfb xdotool openbox")
    if not a.skip_build:
        build(a.plain)
    global GAME, EMPTY, BASELINE
    GAME = os.environ.get("MEASURE_GAME_DLL") or output_of("game", a.plain)
    BASELINE = a.baseline
    EMPTY = output_of("empty", a.plain)
    kind = "dotnet build outputs" if a.plain else "published builds (ready to run)"
    print(f"{os.cpu_count()} cores; software OpenGL under Xvfb; window {SIZE}; {kind}; {a.runs} alternating runs each; medians; {load_average()}")


    if "hub" in only:
        print("\nhub at rest (10 s runs; idle figures from 2 s to 10 s)")
        g, e = alternate(a.runs, ["--exit-after", "10"], ["--exit-after", "10"])
        header()
        line("start to first drawn frame (s)", median(g, "first_frame_s"), median(e, "first_frame_s"), 1.5, " s")
        # The game may first present its start-up fade's colour as a splash; the empty window's
        # first frame is its whole scene, so both of the game's figures stand against it.
        line("start to first frame of the scene (s)", median(g, "first_scene_s"), median(e, "first_frame_s"), 1.5, " s")
        line("CPU while idle (% of a core)", median(g, "cpu_pct"), median(e, "cpu_pct"), unit=" %")
        baseline_line("start to first frame of the scene (s)", "first_scene_s")
        baseline_line("CPU while idle (%)", "cpu_pct")
        gi = median(g, "cpu_pct")
        print(f"  idle on the hub: {gi:.1f} % of one core: {goal('idle on the hub', gi, 5)} (goal at most 5 %)")
        line("RSS at 10 s (MB)", median(g, "rss_mb"), median(e, "rss_mb"), unit=" MB")
        print(f"  (RSS goal: at most 1.5 × the empty window's plus the atlas pages uploaded, {1.5 * median(e, 'rss_mb'):.0f} MB + pages)")
        line("frames drawn a second", median(g, "fps"), median(e, "fps"))
        print(f"  draw calls of the last frame drawn: {median(g, 'draw_calls_last'):.0f}: {goal('hub draw calls', median(g, 'draw_calls_last'), 10)} (goal at most 10)")

    if "minimised" in only:
        print("\nminimised 1.2 s after start, before the figures begin at 2 s (10 s runs, openbox as window manager)")
        g, e = alternate(a.runs, ["--exit-after", "10"], ["--exit-after", "10"], wm=True, minimise_after=1.2)
        header()
        line("CPU while minimised (% of a core)", median(g, "cpu_pct"), median(e, "cpu_pct"), unit=" %")
        gm = median(g, "cpu_pct")
        print(f"  minimised: {gm:.1f} % of one core: {goal('minimised', gm, 2)} (goal at most 2 %)")
        print(f"  frames drawn while minimised: game {median(g, 'drawn'):.0f}, empty {median(e, 'drawn'):.0f}")

    if "slides" in only:
        print("\ntab slides: a tab tapped every 0.8 s, the cookbook (the busiest page) and orders in turn (12 s runs)")
        taps = list(CLOSE_INTRO)
        for i in range(14):
            taps += ["--tap", TABS + ("commands" if i % 2 == 0 else "cookbook")]
        g, e = alternate(a.runs, ["--exit-after", "12"] + taps, ["--exit-after", "12"])
        header()
        line("CPU per drawn frame (ms)", median(g, "cpu_ms_per_frame"), median(e, "cpu_ms_per_frame"), 2.0, " ms")
        line("draw + present per drawn frame (ms)", median(g, "draw_ms"), median(e, "draw_ms"), unit=" ms")
        baseline_line("CPU per drawn frame (ms)", "cpu_ms_per_frame")
        gr = median(g, "run_fps")
        print(f"  real frames a second while a slide moves: game {gr:.1f}, empty {median(e, 'run_fps'):.1f}: {goal_at_least('slide frames a second', gr, 57)} (goal 60 held)")
        print(f"  (all frames drawn over the run, slides and rest between them: game {median(g, 'fps'):.1f} a second, empty {median(e, 'fps'):.1f})")
        print(f"  most draw calls in a frame: {median(g, 'draw_calls_most'):.0f}")

    if "pages" in only:
        print("\ndraw calls of each page at rest (game only, one run each)")
        for page in ["cookbook", "upgrades", "machineslot", "commands", "challenges"]:
            r = run(GAME, ["--exit-after", "6"] + CLOSE_INTRO + ["--tap", TABS + page])
            if r:
                print(f"  {page:<14} last frame drawn {r['draw_calls_last']:.0f} draw calls (most in one frame {r['draw_calls_most']:.0f}); goal at most 10: {goal(page + ' draw calls', r['draw_calls_last'], 10)}")


    if "cooking" in only:
        print("\na dish cooking on the cookbook (a 20 s dish started at 4.2 s; figures from 6 s to 16 s)")
        taps = CLOSE_INTRO + ["--tap", TABS + "cookbook", "--tap", "cook"]
        g, e = alternate(a.runs, ["--exit-after", "16"] + taps, ["--exit-after", "16", "--idle"], measure_from=6)
        header()
        line("CPU while cooking (% of a core)", median(g, "cpu_pct"), median(e, "cpu_pct"), unit=" %")
        baseline_line("CPU while cooking (%)", "cpu_pct")
        line("frames drawn a second", median(g, "fps"), median(e, "fps"))
        line("screens blended a drawn frame", median(g, "screens_blended"), median(e, "screens_blended"))
        gc = median(g, "cpu_pct")
        print(f"  cooking: {gc:.1f} % of one core: {goal('cooking', gc, 5)} (goal at most 5 %); {load_average()}")

    if "machine" in only:
        print("\nidle on the slot machine, the gauge not full after one spin (figures from 10 s to 20 s)")
        taps = CLOSE_INTRO + ["--tap", TABS + "machineslot", "--tap", "play"] + ["--tap", REWARD] * 4
        g, e = alternate(a.runs, ["--exit-after", "20"] + taps, ["--exit-after", "20", "--idle"], measure_from=10)
        header()
        line("CPU while idle (% of a core)", median(g, "cpu_pct"), median(e, "cpu_pct"), unit=" %")
        baseline_line("CPU while idle (%)", "cpu_pct")
        line("frames drawn a second", median(g, "fps"), median(e, "fps"))
        gm = median(g, "cpu_pct")
        print(f"  machine at rest: {gm:.1f} % of one core: {goal('machine', gm, 2)} (goal at most 2 %); {load_average()}")

    if "spins" in only:
        print("\n16 taps on SPIN, each reward display and the lesson popup closed (figures from 20 s, after the first spins, to 42 s)")
        taps = CLOSE_INTRO + ["--tap", TABS + "machineslot"]
        for _ in range(16):
            taps += ["--tap", "play", "--tap", REWARD, "--tap", INTRO + "bottomClose"]
        g, e = alternate(a.runs, ["--exit-after", "42"] + taps, ["--exit-after", "42"], measure_from=20)
        header()
        line("CPU per drawn frame (ms)", median(g, "cpu_ms_per_frame"), median(e, "cpu_ms_per_frame"), 2.0, " ms")
        baseline_line("CPU per drawn frame (ms)", "cpu_ms_per_frame")
        most = median(g, "draw_calls_most")
        print(f"  most draw calls in a frame: {most:.0f}: {goal('draw calls', most, 5)} (goal at most 5)")
        baseline_line("most draw calls in a frame", "draw_calls_most")
        made = median(g, "glyphs_made_during")
        print(f"  glyphs made after the first spins: {made:.0f}: {goal('glyphs', made, 0)} (goal none)")
        baseline_line("glyphs made after the first spins", "glyphs_made_during")
        pages = median(g, "atlas_pages")
        print(f"  atlas pages at exit: {pages:.0f}: {goal('atlas pages', pages, 1)} (goal one)")
        baseline_line("atlas pages at exit", "atlas_pages")
        print(f"  {load_average()}")

    if FAILED:
        print("\nmissed: " + ", ".join(FAILED))
        sys.exit(1)


if __name__ == "__main__":
    main()
