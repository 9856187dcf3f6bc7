"""
Reference pictures of the real renderer: runs the game's 1280x720 window under Xvfb with --golden (fixed 1/60 s
steps, random seed 1, a fixed clock) in a few set states and compares each last frame, halved to 640x360 to keep
the repository light, with .ci/golden/NAME.png.

  python3 .ci/golden.py            compare (exit 1 if a picture differs; the new pictures are kept and named)
  python3 .ci/golden.py --refresh  draw the references anew

A pixel differs when one of its channels is more than THRESHOLD off; a picture fails when more than MAX_FRACTION
of its pixels differ. Runs on one machine are bit-identical; the slack is for another GL driver's rounding, and a
sky 0.04 redder already fails.
"""
import os, shutil, subprocess, sys, tempfile
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import png

THRESHOLD = 8
MAX_FRACTION = 0.001
FRAMES = 240
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
REFS = os.path.join(ROOT, ".ci", "golden")
GAME = os.path.join(ROOT, "src", "App", "bin", "Debug", "net10.0", "CityDrive.dll")

# A player past the tutorial with the first car, in daylight.
PREFS = '{"Toturial Has Ended":{"int":1}}'
GLOBAL = '{"ChosenCar":0,"CarIsChosen":true,"IsNight":false}'
# No house ads: the interstitial and banner would cover what the pictures are for.
ADS = '{"network":{"fillRate":0}}'
CASES = {
    "city-on-foot": ["--scene", "City"],
    "city-seat": ["--scene", "City", "--at-wheel"],
    "garage": ["--scene", "Garage"],
    "showroom": ["--scene", "Showroom"],
}


def draw(name, args, work):
    data = os.path.join(work, name)
    os.makedirs(os.path.join(data, "prefs"))
    open(os.path.join(data, "prefs", "prefs.json"), "w").write(PREFS)
    open(os.path.join(data, "Global Data"), "w").write(GLOBAL)
    os.makedirs(os.path.join(data, "config"))
    open(os.path.join(data, "config", "ads.json"), "w").write(ADS)
    full = os.path.join(work, name + "-1280.png")
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", GAME, "--golden", "--window", "1280x720", "--frames", str(FRAMES),
           "--data-dir", data, "--config-dir", os.path.join(data, "config"), "--screenshot", full] + args
    run = subprocess.run(cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if run.returncode != 0 or not os.path.exists(full):
        sys.exit(f"golden {name}: the game exited with {run.returncode} and no picture:\n{run.stdout[-3000:]}")
    width, _, rows = png.read(full)
    shot = os.path.join(work, name + ".png")
    png.write(shot, *png.half(width, rows))
    return shot


def compare(ref, new, diff_path):
    """The fraction of differing pixels and the largest channel difference; writes a picture of where they are."""
    rw, rh, rrows = png.read(ref)
    nw, nh, nrows = png.read(new)
    if (rw, rh) != (nw, nh):
        return 1.0, 255
    differing, worst, marked = 0, 0, []
    for a, b in zip(rrows, nrows):
        # The reference dimmed, with the differing pixels in red.
        m = bytearray(v // 3 for v in a)
        if a != b:
            for x in range(0, len(a), 3):
                d = max(abs(a[x] - b[x]), abs(a[x + 1] - b[x + 1]), abs(a[x + 2] - b[x + 2]))
                if d > worst: worst = d
                if d > THRESHOLD:
                    differing += 1
                    m[x:x + 3] = b"\xff\x00\x00"
        marked.append(m)
    if differing:
        png.write(diff_path, rw, marked)
    return differing / (rw * rh), worst


def main():
    refresh = "--refresh" in sys.argv[1:]
    if shutil.which("xvfb-run") is None:
        sys.exit("golden: needs xvfb-run and xauth (Debian and Ubuntu: apt-get install xvfb xauth)")
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "App"), "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
    work = tempfile.mkdtemp(prefix="citydrive-golden-")
    failed = []
    for name, args in CASES.items():
        shot = draw(name, args, work)
        ref = os.path.join(REFS, name + ".png")
        if refresh:
            os.makedirs(REFS, exist_ok=True)
            shutil.copyfile(shot, ref)
            print(f"golden {name}: reference written")
            continue
        if not os.path.exists(ref):
            # A missing reference is a failure, not a pass: CI would otherwise compare nothing.
            print(f"golden {name}: no reference .ci/golden/{name}.png FAILED")
            failed.append(shot)
            continue
        fraction, worst = compare(ref, shot, os.path.join(work, name + "-diff.png"))
        ok = fraction <= MAX_FRACTION
        print(f"golden {name}: {fraction:.4%} of pixels differ by more than {THRESHOLD} (largest {worst}) {'ok' if ok else 'FAILED'}")
        if not ok: failed.append(shot)
    if failed:
        sys.exit("golden: pictures differ from .ci/golden; the new ones (and NAME-diff.png, the differing pixels in red) are "
                 + ", ".join(failed)
                 + "\n(if the change is meant, refresh them: python3 .ci/golden.py --refresh)")
    shutil.rmtree(work, ignore_errors=True)


main()
