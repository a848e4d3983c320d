"""The autopilot's whole-game run read back: its lines, the store it left and its trace. With a second run's
lines and trace, both must be the same. Standard library only."""
import json
import re
import sys

LEVELS = 10
SHARE = 0.70  # a level must be won within this share of its clock
STORE = {"TotalScore": 780, "SavedQuest": 9, "car1": 1, "car2": 1}


def fail(why):
    sys.exit(f"autopilot: {why}")


def main(out, prefs, trace, again_out=None, again_trace=None):
    lines = open(out, encoding="utf-8").read().splitlines()
    won = [re.fullmatch(r"level (\d) won in ([\d.]+) s of (\d+) s", l) for l in lines[:LEVELS]]
    if len(lines) != LEVELS + 1 or not all(won):
        fail("expected ten won lines and the totals, got:\n" + "\n".join(lines))
    for n, m in enumerate(won):
        level, used, clock = int(m[1]), float(m[2]), float(m[3])
        if level != n:
            fail(f"line {n + 1} is level {level}")
        if used > SHARE * clock:
            fail(f"level {level} took {used} s, more than {SHARE:.0%} of its {clock:.0f} s")
    if not lines[-1].startswith(f"{LEVELS} of {LEVELS} levels won"):
        fail(f"totals: {lines[-1]}")

    ints = json.load(open(prefs, encoding="utf-8"))["ints"]
    wrong = {k: ints.get(k) for k, v in STORE.items() if ints.get(k) != v}
    if wrong:
        fail(f"the store holds {wrong}, expected {STORE}")

    events = [json.loads(l) for l in open(trace, encoding="utf-8") if '"event"' in l]
    done = [e["level"] for e in events if e.get("event") == "level_completed"]
    failed = [e for e in events if e.get("event") == "level_failed"]
    if done != list(range(LEVELS)) or failed:
        fail(f"trace: completed {done}, failed {failed}")

    if again_out:
        if open(again_out, encoding="utf-8").read() != "\n".join(lines) + "\n":
            fail("a second run told another story")
        if open(again_trace, "rb").read() != open(trace, "rb").read():
            fail("a second run left another trace")
    worst = max(float(m[2]) / float(m[3]) for m in won)
    print(f"autopilot: {lines[-1]}; slowest level at {worst:.0%} of its clock; store {STORE}"
          + ("; the second run the same, line for line and trace for trace" if again_out else ""))


if __name__ == "__main__":
    main(*sys.argv[1:])
