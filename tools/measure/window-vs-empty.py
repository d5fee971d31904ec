#!/usr/bin/env python3
"""The game window against an empty MonoGame window (tools/EmptyWindow), side by side.

Both run the same way: software OpenGL under their own Xvfb display, the same window size,
alternating game, empty, game, empty ... RUNS times each, so a busy spell of the machine
touches both alike. Each figure is the median of its runs; the ratios are printed against
the goals. Run from the repository root:

    python3 tools/measure/window-vs-empty.py [--runs 5] [--skip-build] [--plain | --self-contained] [--only hub,slides] [--baseline DLL]

--self-contained measures both as the build for players without .NET (tools/package/publish.sh): published
self-contained, the runtime, libraries and program compiled into one image, started by their own executables.

--baseline DLL runs another build of the game (main's, say) in the same alternation, so a change
is read against what it replaces in the same run; it gets a column of its own.

Idle is held against the empty window's idle mode (--idle: it draws its first frame only, so what
it costs is the loop's own sleeping); busy scenes against the empty window drawing every frame.

Scenarios:
  hub        start to the first frame filling the window (seen from outside: the X server's pixels
             of the window, sampled until none is unpainted), start to the hub drawn (the first
             frame with the player's hub on it), CPU while idle on the hub, RSS at 10 s against
             1.5 × the empty window's plus the atlas pages' bytes, draw calls
  minimised  CPU while the window is minimised (needs a window manager: openbox)
  slides     CPU per drawn frame, allocation per drawn frame and real frames a second while tabs slide back and forth
  pages      draw calls of each page at rest (the game only)
  cooking    CPU while a dish cooks on the cookbook (its bar fills, its countdown ticks), figures from 6 s
  machine    (or countdown) CPU while idle on the slot machine after one spin, the gauge not full (its countdown ticks), from 10 s
  spins      40 real spins (autoplay from a long press on SPIN, the player given 41 energy by the
             measuring server's start content): CPU per drawn frame, most draw calls, glyphs made
             after the first spins (goal none); then, after the 40 spins, CPU at rest and atlas pages (goal one)
  confetti   reward displays with confetti: autoplay where every spin wins a recipe (the measuring
             server's machine odds) and the player starts with none, so the first menu's recipes
             come new, each with confetti: CPU per drawn frame and draw calls
Every run of the game counts what it really played (spins, confetti) in its exit report: a scene
whose player did not get there is a failure, not a figure. The script exits 1 on any missed goal.
"""
import argparse, ctypes, ctypes.util, json, os, re, shutil, signal, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
# Both windows are measured as they ship: published (ahead-of-time compiled, see their project
# files) into a folder of their own; --plain measures the ordinary build outputs instead.
PUBLISHED = "bin/Release/ready-to-run"
SELF_CONTAINED = "bin/Release/self-contained"
PROJECTS = {"game": ("src/Desktop", "Yumlira.dll"), "empty": ("tools/EmptyWindow", "Yumlira.EmptyWindow.dll")}
GAME = EMPTY = BASELINE = None


def output_of(which, kind):
    folder, dll = PROJECTS[which]
    if kind == "self-contained":
        return os.path.join(ROOT, folder, SELF_CONTAINED, dll[:-len(".dll")])
    return os.path.join(ROOT, folder, "bin/Release/net10.0" if kind == "plain" else PUBLISHED, dll)


def build(kind):
    for folder, _ in PROJECTS.values():
        publish = ["dotnet", "publish", folder, "-c", "Release", "-r", "linux-x64", "--self-contained"]
        cmd = ["dotnet", "build", folder, "-c", "Release"] if kind == "plain" else \
            publish + ["true", "-o", os.path.join(folder, SELF_CONTAINED)] if kind == "self-contained" else \
            publish + ["false", "-o", os.path.join(folder, PUBLISHED)]
        subprocess.run(cmd + ["-v", "q", "-nologo"], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)


def command(program):
    """A self-contained build starts by its own executable, the others through dotnet."""
    return [program] if not program.endswith(".dll") else ["dotnet", program]
SIZE = "720x1080"
TABS = "main/tabbar/buttons/"
# The new player's introduction covers the tab bar: its pages are turned, then it is closed.
INTRO = "main/popupHelp/popup/"
# A spin's reward display is closed by a tap on it.
REWARD = "main/reward"
CLOSE_INTRO = ["--tap", INTRO + "intro0/next", "--tap", INTRO + "intro1/next", "--tap", INTRO + "bottomClose"]
# The spins scene: its player starts with one energy point more than the spins, so autoplay plays
# them all and stops on an empty gauge; the rest after them is measured once they are surely over.
SPINS = 40
SPINS_EXIT = 220
SPINS_REST_FROM = 205
# A player who has seen the autoplay lesson (it shows after five spins and stops autoplay once).
AUTOPLAY_LEARNT = {"firstSmPlays": 6}


def edit_json(path, change):
    with open(path) as f:
        doc = json.load(f)
    change(doc)
    with open(path, "w") as f:
        json.dump(doc, f)


def spin_energy(content):
    edit_json(os.path.join(content, "start.json"), lambda d: d.update(energy=SPINS + 1))


def recipe_every_spin(content):
    """Every spin wins a recipe; the player starts with none, so the first menu's recipes come new, with confetti."""
    def odds(doc):
        doc["spin"]["odds"] = {"nothing": 0, "coins": 0, "ingredients": 0, "diamonds": 0, "puzzle": 0, "recipes": 1}
    edit_json(os.path.join(content, "slot.json"), odds)
    edit_json(os.path.join(content, "start.json"), lambda d: d.update(recipes=[]))


def report_of(text):
    m = re.search(r"^report: (.*)$", text, re.M)
    if not m:
        return None
    return {k: float(v) for k, v in (kv.split("=") for kv in m.group(1).split())}


class Display:
    """An Xvfb display of our own, with a window manager when minimising is needed."""

    def __init__(self, wm):
        r, w = os.pipe()
        self.xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x1400x24", "-br", "-nolisten", "tcp"],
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


class FillWatcher:
    """Watches a window from outside, through the X server: the seconds from the process start to
    the first moment no sampled pixel of the window is unpainted (Xvfb's root is black with -br,
    and a pixel the window never drew shows it). A 9 × 9 grid of single pixels, corners included,
    sampled every millisecond or so; each sample is a round trip to the X server. It runs as a process
    of this script's own, started just after the window's."""

    GRID = 9

    def __init__(self, display, title):
        self.display_name, self.title = display.encode(), (title or "").encode()
        self.note, self.found = "", None
        self.thread = None

    def start(self, started):
        """Watches from a process of its own (Xlib shared between threads of this one refused displays);
        the monotonic clock is the system's, so its moment reads against this process's start time."""
        self.started = started
        self.thread = subprocess.Popen([sys.executable, os.path.abspath(__file__), "--watch-fill", self.display_name.decode(),
                                        self.title.decode(), repr(started)], stdout=subprocess.PIPE, text=True)

    def result(self):
        if self.thread is None:
            return None
        try:
            out, _ = self.thread.communicate(timeout=65)
        except subprocess.TimeoutExpired:
            self.thread.kill()
            out, _ = self.thread.communicate()
        for line_ in out.splitlines():
            if line_.startswith("filled "):
                return float(line_.split()[1])
            if line_.startswith("note "):
                self.note = line_[5:]
        return None

    @staticmethod
    def main(display, title, started):
        w = FillWatcher(display, title)
        w.started = float(started)
        w.watch()
        print(f"filled {w.found}" if w.found is not None else f"note {w.note}", flush=True)

    def watch(self):
        x = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11") or "libX11.so.6")
        handler_type = ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p, ctypes.c_void_p)
        self.ignore = handler_type(lambda d, e: 0)   # a window gone or not yet mapped is no reason to stop
        x.XSetErrorHandler(self.ignore)
        x.XOpenDisplay.restype = ctypes.c_void_p
        x.XDefaultRootWindow.restype = ctypes.c_ulong
        x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        x.XGetImage.restype = ctypes.c_void_p
        x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
        x.XGetPixel.restype = ctypes.c_ulong
        x.XGetPixel.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int]
        x.XQueryTree.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_ulong),
                                 ctypes.POINTER(ctypes.POINTER(ctypes.c_ulong)), ctypes.POINTER(ctypes.c_uint)]
        x.XFetchName.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_char_p)]
        x.XGetGeometry.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong)] + [ctypes.POINTER(ctypes.c_int)] * 2 + [ctypes.POINTER(ctypes.c_uint)] * 4
        x.XFree.argtypes = [ctypes.c_void_p]
        x.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
        x.XCloseDisplay.argtypes = [ctypes.c_void_p]
        x.XTranslateCoordinates.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int, ctypes.c_int,
                                            ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_ulong)]

        class Attributes(ctypes.Structure):
            _fields_ = [("x", ctypes.c_int), ("y", ctypes.c_int), ("width", ctypes.c_int), ("height", ctypes.c_int),
                        ("border_width", ctypes.c_int), ("depth", ctypes.c_int), ("visual", ctypes.c_void_p), ("root", ctypes.c_ulong),
                        ("class_", ctypes.c_int), ("bit_gravity", ctypes.c_int), ("win_gravity", ctypes.c_int), ("backing_store", ctypes.c_int),
                        ("backing_planes", ctypes.c_ulong), ("backing_pixel", ctypes.c_ulong), ("save_under", ctypes.c_int),
                        ("colormap", ctypes.c_ulong), ("map_installed", ctypes.c_int), ("map_state", ctypes.c_int),
                        ("all_event_masks", ctypes.c_long), ("your_event_mask", ctypes.c_long), ("do_not_propagate_mask", ctypes.c_long),
                        ("override_redirect", ctypes.c_int), ("screen", ctypes.c_void_p)]
        x.XGetWindowAttributes.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(Attributes)]
        d = None
        for _ in range(1000):   # a display on a loaded machine may refuse clients for a moment
            d = x.XOpenDisplay(self.display_name)
            if d:
                break
            time.sleep(0.005)
        if not d:
            self.note = "no X display"
            return
        try:
            self.watch_on(x, d, Attributes)
        finally:
            x.XCloseDisplay(d)

    def watch_on(self, x, d, Attributes):
        root = x.XDefaultRootWindow(d)

        attributes = Attributes()

        def viewable(window):
            return x.XGetWindowAttributes(d, window, ctypes.byref(attributes)) and attributes.map_state == 2

        def named(window, depth=0):
            """The viewable window of that name under this one (SDL may make others of the name, never shown)."""
            name = ctypes.c_char_p()
            if x.XFetchName(d, window, ctypes.byref(name)) and name.value:
                found = name.value == self.title
                x.XFree(name)
                if found and viewable(window):
                    return window
            if depth > 3:
                return None
            r, p, children, n = ctypes.c_ulong(), ctypes.c_ulong(), ctypes.POINTER(ctypes.c_ulong)(), ctypes.c_uint()
            if not x.XQueryTree(d, window, ctypes.byref(r), ctypes.byref(p), ctypes.byref(children), ctypes.byref(n)):
                return None
            kids = [children[i] for i in range(n.value)]
            if n.value:
                x.XFree(children)
            for k in kids:
                w = named(k, depth + 1)
                if w:
                    return w
            return None

        window = None
        deadline = self.started + 60
        while time.monotonic() < deadline:
            if window is None or not viewable(window):
                window = named(root)
                if window is None:
                    time.sleep(0.0005)
                    continue
            w, h = attributes.width, attributes.height
            # Read off the screen (the root), where the window is: what a player would see.
            ox, oy, child = ctypes.c_int(), ctypes.c_int(), ctypes.c_ulong()
            x.XTranslateCoordinates(d, window, root, 0, 0, ctypes.byref(ox), ctypes.byref(oy), ctypes.byref(child))
            painted = True
            for i in range(self.GRID):
                for j in range(self.GRID):
                    px, py = (w - 1) * i // (self.GRID - 1), (h - 1) * j // (self.GRID - 1)
                    image = x.XGetImage(d, root, ox.value + px, oy.value + py, 1, 1, 0xFFFFFFFF, 2)
                    if not image:
                        painted = False
                        break
                    pixel = x.XGetPixel(image, 0, 0) & 0xFFFFFF
                    x.XFree(image)   # the pixel data of a 1 × 1 image is freed with the process; the leak is bytes
                    if pixel == 0:
                        painted = False
                        break
                if not painted:
                    break
            if painted:
                self.found = time.monotonic() - self.started
                return
        self.note = "not within 60 s" if window else "no window named " + self.title.decode()


def run(dll, args, wm=False, minimise_after=None, title=None, data=None, measure_from=None, tail_from=None,
        content=None, settings=None, watch_fill=False, timeout=120):
    """Runs one window to its --exit-after and returns its report (None when it wrote none).

    content: a function given a copy of the game's server content folder to change (the built-in
    server then serves that copy); settings: the player's stored settings at start; watch_fill: the
    seconds from the start to the first frame filling the window, as the X server shows it, go in
    the report as fill_s."""
    display = Display(wm)
    env = dict(os.environ, DISPLAY=display.name)
    if measure_from is not None:
        env["MEASURE_FROM_SECONDS"] = str(measure_from)
    if tail_from is not None:
        env["MEASURE_TAIL_FROM_SECONDS"] = str(tail_from)
    fresh = data or tempfile.mkdtemp()
    env["XDG_DATA_HOME"] = os.path.join(fresh, "data")
    env["XDG_CONFIG_HOME"] = os.path.join(fresh, "config")
    if content is not None and dll != EMPTY:
        folder = os.path.join(fresh, "content")
        if not os.path.isdir(folder):
            shutil.copytree(os.path.join(os.path.dirname(dll), "Content"), folder)
            content(folder)
        env["YUMLIRA_ContentPath"] = folder
    if settings is not None and dll != EMPTY:
        os.makedirs(os.path.join(fresh, "config", "yumlira"), exist_ok=True)
        with open(os.path.join(fresh, "config", "yumlira", "settings.json"), "w") as f:
            json.dump(settings, f)
    try:
        watcher = FillWatcher(display.name, title) if watch_fill else None
        started = time.monotonic()
        p = subprocess.Popen(command(dll) + ["--size", SIZE] + args, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
        if watcher:
            watcher.start(started)
        if minimise_after is not None:
            time.sleep(minimise_after)
            subprocess.run(["xdotool", "search", "--sync", "--name", title, "windowminimize"], env=env,
                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=20)
        out, _ = p.communicate(timeout=timeout)
        rep = report_of(out)
        if rep is None:
            print("  (no report from " + os.path.basename(dll) + ":\n" + out[-800:] + ")")
        elif watcher:
            fill = watcher.result()
            if fill is None:
                # Left out of the medians; a figure with no run seen reads nan, a miss.
                print("  (the window was never seen filled: " + watcher.note + "; this run's fill is left out)")
            else:
                rep["fill_s"] = fill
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


def moving_frames(g, e, draw_calls_goal):
    """The figures of a scene in motion: CPU and bytes allocated per drawn frame against the empty window, and its most draw calls."""
    header()
    line("CPU per drawn frame (ms)", median(g, "cpu_ms_per_frame"), median(e, "cpu_ms_per_frame"), 2.0, " ms")
    baseline_line("CPU per drawn frame (ms)", "cpu_ms_per_frame")
    line("allocated per drawn frame (bytes)", median(g, "alloc_bytes_per_frame"), median(e, "alloc_bytes_per_frame"), 1.0, " B")
    most = median(g, "draw_calls_most")
    print(f"  most draw calls in a frame: {most:.0f}: {goal(draw_calls_goal, most, 5)} (goal at most 5)")
    baseline_line("most draw calls in a frame", "draw_calls_most")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--skip-build", action="store_true")
    ap.add_argument("--plain", action="store_true", help="measure the dotnet build outputs, not the published builds")
    ap.add_argument("--self-contained", action="store_true", help="measure both as the build for players without .NET")
    ap.add_argument("--only", default="hub,minimised,slides,pages,cooking,machine,spins,confetti")
    ap.add_argument("--baseline", help="another build of the game's Yumlira.dll, run in the same alternation")
    a = ap.parse_args()
    only = ["machine" if o == "countdown" else o for o in a.only.split(",")]
    for tool in ["Xvfb", "xdotool"] + (["openbox"] if "minimised" in only else []):
        if not shutil.which(tool):
            sys.exit(f"{tool} is missing: apt-get install xvfb xdotool openbox")
    if a.plain and a.self_contained:
        sys.exit("--plain and --self-contained are two different builds: choose one")
    build_kind = "plain" if a.plain else "self-contained" if a.self_contained else "published"
    if not a.skip_build:
        build(build_kind)
    global GAME, EMPTY, BASELINE
    GAME = os.environ.get("MEASURE_GAME_DLL") or output_of("game", build_kind)
    BASELINE = a.baseline
    EMPTY = output_of("empty", build_kind)
    kind = {"plain": "dotnet build outputs", "published": "published builds (ready to run)",
            "self-contained": "self-contained builds (the runtime, libraries and program in one ready-to-run image)"}[build_kind]
    print(f"{os.cpu_count()} cores; software OpenGL under Xvfb; window {SIZE}; {kind}; {a.runs} alternating runs each; medians; {load_average()}")


    if "hub" in only:
        print("\nhub at rest (10 s runs; idle figures from 2 s to 10 s; the empty window in its idle mode)")
        g, e = alternate(a.runs, ["--exit-after", "10"], ["--exit-after", "10", "--idle"], watch_fill=True)
        header()
        # Seen from outside: the first time the X server shows the whole window painted.
        line("start to first frame filling the window (s)", median(g, "fill_s"), median(e, "fill_s"), 1.5, " s")
        baseline_line("start to first frame filling the window (s)", "fill_s")
        line("start to hub drawn (s)", median(g, "ready_s"), median(e, "fill_s"), 2.0, " s")
        baseline_line("start to hub drawn (s)", "ready_s")
        print(f"  (as the windows report it: first frame presented game {median(g, 'first_frame_s'):.3f} s, empty {median(e, 'first_frame_s'):.3f} s; "
              f"first frame of the scene {median(g, 'first_scene_s'):.3f} s)")
        stages = sorted({k for r in g if r for k in r if k.endswith("_s") and k not in ("fill_s",)}, key=lambda k: median(g, k))
        print("  (the game's start-up, medians in s from the process start: " + ", ".join(f"{k[:-2]} {median(g, k):.3f}" for k in stages) + ")")
        print(f"  (compiled by then: {median(g, 'jit_methods_at_ready'):.0f} methods in {median(g, 'jit_ms_at_ready'):.0f} ms; "
              f"managed heap after its last collection {median(g, 'gc_heap_mb'):.1f} MB)")
        line("CPU while idle (% of a core)", median(g, "cpu_pct"), median(e, "cpu_pct"), unit=" %")
        baseline_line("CPU while idle (%)", "cpu_pct")
        gi = median(g, "cpu_pct")
        print(f"  idle on the hub: {gi:.2f} % of one core: {goal('idle on the hub', gi, 1)} (goal at most 1 %)")
        atlas_mb = median(g, "atlas_bytes") / 1048576
        line("RSS at 10 s (MB)", median(g, "rss_mb"), median(e, "rss_mb"), 1.5, " MB", extra=atlas_mb)
        baseline_line("RSS at 10 s (MB)", "rss_mb")
        print(f"  (RSS goal: at most 1.5 × the empty window's plus the atlas pages, {median(g, 'atlas_pages'):.0f} of them, {atlas_mb:.0f} MB)")
        line("frames drawn a second", median(g, "fps"), median(e, "fps"))
        print(f"  draw calls of the last frame drawn: {median(g, 'draw_calls_last'):.0f}: {goal('hub draw calls', median(g, 'draw_calls_last'), 10)} (goal at most 10)")
        print(f"  {load_average()}")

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
        baseline_line("draw + present per drawn frame (ms)", "draw_ms")
        line("allocated per drawn frame (bytes)", median(g, "alloc_bytes_per_frame"), median(e, "alloc_bytes_per_frame"), 1.0, " B")
        baseline_line("allocated per drawn frame (bytes)", "alloc_bytes_per_frame")
        print(f"  (of it on the window's thread: game {median(g, 'thread_alloc_bytes_per_frame'):.0f} B, empty {median(e, 'thread_alloc_bytes_per_frame'):.0f} B)")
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
        print(f"\n{SPINS} real spins by autoplay (figures from 10 s; then at rest after them, from {SPINS_REST_FROM} s to {SPINS_EXIT} s)")
        taps = CLOSE_INTRO + ["--tap", TABS + "machineslot", "--hold", "play"]
        g, e = alternate(a.runs, ["--exit-after", str(SPINS_EXIT)] + taps, ["--exit-after", "30"], measure_from=10,
                         tail_from=SPINS_REST_FROM, content=spin_energy, settings=AUTOPLAY_LEARNT, timeout=SPINS_EXIT + 120)
        spun = median(g, "spins_at_tail")
        print(f"  spins played before the rest: {spun:.0f}: {goal_at_least('40 spins played', spun, SPINS)} (the scene needs {SPINS})")
        moving_frames(g, e, "draw calls")
        made = median(g, "glyphs_made_during")
        print(f"  glyphs made after the first spins: {made:.0f}: {goal('glyphs', made, 0)} (goal none)")
        baseline_line("glyphs made after the first spins", "glyphs_made_during")
        rest = median(g, "tail_cpu_pct")
        print(f"  at rest after the {SPINS} spins (machine page, gauge empty, countdown ticking): {rest:.2f} % of one core: "
              f"{goal('machine at rest after 40 spins', rest, 2)} (goal at most 2 %)")
        baseline_line("at rest after the spins (%)", "tail_cpu_pct")
        pages = median(g, "atlas_pages")
        print(f"  atlas pages after the {SPINS} spins: {pages:.0f}: {goal('atlas pages', pages, 1)} (goal one)")
        baseline_line("atlas pages at exit", "atlas_pages")
        print(f"  {load_average()}")

    if "confetti" in only:
        print("\nreward displays with confetti: autoplay, every spin a recipe, the first ones new (figures from 6 s to 30 s)")
        taps = CLOSE_INTRO + ["--tap", TABS + "machineslot", "--hold", "play"]
        g, e = alternate(a.runs, ["--exit-after", "30"] + taps, ["--exit-after", "30"], measure_from=6,
                         content=recipe_every_spin, settings=AUTOPLAY_LEARNT)
        thrown = median(g, "confetti_during")
        print(f"  confetti thrown while measured: {thrown:.0f}: {goal_at_least('confetti shown', thrown, 3)} (the scene needs at least 3)")
        moving_frames(g, e, "confetti draw calls")
        print(f"  glyphs made while measured: {median(g, 'glyphs_made_during'):.0f}: {goal('confetti glyphs', median(g, 'glyphs_made_during'), 0)} (goal none)")
        print(f"  {load_average()}")

    if FAILED:
        print("\nmissed: " + ", ".join(FAILED))
        sys.exit(1)


if __name__ == "__main__":
    if len(sys.argv) == 5 and sys.argv[1] == "--watch-fill":
        FillWatcher.main(*sys.argv[2:])
    else:
        main()
