"""The settings play script read back from its trace, and the settings file it left: every line done, the
overlay turned on and "accelerate" bound to I on the settings screen, and the car driven by I alone in the
first level. Standard library only."""
import json
import sys

rows = [json.loads(l) for l in open(sys.argv[1], encoding="utf-8")]
settings = json.load(open(sys.argv[2], encoding="utf-8"))
events = [r for r in rows if "event" in r]
missed = [e["action"] for e in events if e["event"] == "script_missed"]
bound = [(e["action"], e["slot"], e["key"]) for e in events if e["event"] == "key_bound"]
overlay = [e["value"] for e in events if e["event"] == "setting" and e["name"] == "frame_rate"]
driving = [r for r in rows if "event" not in r and r.get("level") == 0 and 18.5 <= r["t"] <= 21.0]
speed = max((r["speed"] for r in driving), default=0)
problems = []
if missed:
    problems.append(f"missed {missed}")
if bound != [("accelerate", 0, "I")]:
    problems.append(f"bound {bound}")
if overlay != [True]:
    problems.append(f"overlay {overlay}")
if speed < 5:
    problems.append(f"top speed with I held {speed:.1f} m/s")
if settings.get("keys", {}).get("accelerate") != ["I", "UpArrow"] or settings.get("frameRateOverlay") is not True:
    problems.append(f"settings file {settings}")
if problems:
    sys.exit("settings play: " + "; ".join(problems))
print(f"settings play: accelerate on I, overlay on, drove at up to {speed:.1f} m/s with I")
