"""Two runs in one data folder read back from its log and settings file: the first turned full screen on and
vsync off on the settings screen, and the window followed; the second opened with vsync off and went full
screen at once. Standard library only."""
import json
import sys

log = open(sys.argv[1], encoding="utf-8").read().splitlines()
settings = json.load(open(sys.argv[2], encoding="utf-8"))
starts = [i for i, l in enumerate(log) if " window: " in l]
problems = []
if len(starts) != 2:
    sys.exit(f"window settings: {len(starts)} window lines in the log, not 2")
first, second = log[starts[0]:starts[1]], log[starts[1]:]
if "vsync on" not in first[0] or not any("Full screen at" in l for l in first) or not any("Vsync off" in l for l in first):
    problems.append(f"first run: {first[0]}")
if "vsync off" not in second[0] or "full screen asked" not in second[0] or not any("Full screen at" in l for l in second):
    problems.append(f"second run: {second[0]}")
if settings.get("fullScreen") is not True or settings.get("vsync") is not False:
    problems.append(f"settings file {settings}")
if problems:
    sys.exit("window settings: " + "; ".join(problems))
print(f"window settings: {first[0].split(' window: ')[1]} -> {second[0].split(' window: ')[1]}")
