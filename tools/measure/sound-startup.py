#!/usr/bin/env python3
"""Start-up (and idle CPU) of the game window with its sound on against the same build with its sound off.

Each run is a new player under its own Xvfb display; "on" plays through OpenAL Soft's silent null
driver (real timing, a mixing thread like a sound card's), "off" starts from a settings file with
effects and music switched off, so no sound is read and no device opened. Runs alternate, on,
off, on, off ..., RUNS times each; each figure is the median, and the ratio on / off is printed
for the process start to the first frame (the splash) and to the scene's first frame, and the
process CPU from 2 s after the start to the exit at 6 s (the hub at rest, the music playing when on). Run from
the repository root after `dotnet build src/Desktop -c Release`:

    python3 tools/measure/sound-startup.py [--runs 7]
"""
import argparse, json, os, re, shutil, statistics, subprocess, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src/Desktop/bin/Release/net10.0/Yumlira.dll")


def run(sound_on):
    folder = tempfile.mkdtemp(prefix="yumlira-sound-start-")
    try:
        config = os.path.join(folder, "config", "yumlira")
        os.makedirs(config)
        if not sound_on:
            with open(os.path.join(config, "settings.json"), "w") as f:
                json.dump({"soundEffects": 0, "music": 0}, f)
        env = dict(os.environ, XDG_DATA_HOME=os.path.join(folder, "data"), XDG_CONFIG_HOME=os.path.join(folder, "config"),
                   ALSOFT_DRIVERS="null")
        out = subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x1400x24", "dotnet", GAME, "--exit-after", "6"],
                             env=env, capture_output=True, text=True, timeout=120).stdout
        splash = float(re.search(r"^first frame: ([0-9.]+) s", out, re.M).group(1))
        scene = float(re.search(r"^first frame of the scene: ([0-9.]+) s", out, re.M).group(1))
        cpu = float(re.search(r"cpu_pct=([0-9.]+)", out).group(1))
        return splash, scene, cpu
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--runs", type=int, default=7)
    a = p.parse_args()
    if not os.path.exists(GAME):
        raise SystemExit("build first: dotnet build src/Desktop -c Release")
    on, off = [], []
    for _ in range(a.runs):
        on.append(run(True))
        off.append(run(False))
    for i, (name, unit) in enumerate([("start to first frame", "s"), ("start to the scene's first frame", "s"), ("process CPU at rest", "% of a core")]):
        m_on, m_off = statistics.median(r[i] for r in on), statistics.median(r[i] for r in off)
        spread = statistics.pstdev(r[i] for r in off)
        print(f"{name:34} sound on {m_on:.3f}   off {m_off:.3f} {unit}   ratio {m_on / m_off:.3f}   (off runs spread ±{spread:.3f})")


if __name__ == "__main__":
    main()
